/*
 * Tests that activating an IceCreamPoseBehaviour makes the RestPose of the IceCreamPuppet above it
 * the sole entry of PoseBehaviour.AddedPoses. Both behaviours hang on a child object, so the
 * puppet has to be reached through the parent chain.
 */
using Dwellton.Puppet;
using Dwellton.Puppet.Behaviours;
using Engine;

namespace Dwellton.Kitchen.Tests;

public class IcecreamPoseTests : IcecreamTest
{
    [Fact]
    public void The_rest_pose_replaces_the_added_poses_in_one_kept_list_and_nothing_changes_without_the_puppet()
    {
        var friend = new SceneObject("friend");
        var rest = new Pose { Name = "Rest" };
        friend.AddComponent<IceCreamPuppet>().RestPose = rest;
        var behaviours = new SceneObject("behaviours");
        behaviours.Transform.SetParent(friend.Transform, false);
        var poses = behaviours.AddComponent<PoseBehaviour>();
        var other = new Pose { Name = "Other" };
        poses.AddedPoses = new Pose?[] { other };
        var rig = behaviours.AddComponent<IceCreamPoseBehaviour>();
        rig.PoseBehaviour = poses;

        rig.Activate();
        Assert.Equal(new Pose?[] { rest }, poses.AddedPoses);
        // Holding the array lets the second activation be checked by reference: an equal but newly
        // built array would fail.
        var kept = poses.AddedPoses;
        rig.Activate();
        Assert.Same(kept, poses.AddedPoses);

        // With no puppet above it, activation must leave the added poses as they were.
        var stranger = new SceneObject("stranger").AddComponent<PoseBehaviour>();
        stranger.AddedPoses = new Pose?[] { other };
        var lost = stranger.SceneObject.AddComponent<IceCreamPoseBehaviour>();
        lost.PoseBehaviour = stranger;
        lost.Activate();
        Assert.Equal(new Pose?[] { other }, stranger.AddedPoses);
    }
}
