/*
 * Tests a campfire made of a Fire with one flame, which carries a stretching tongue moved by a
 * sine curve. Campfire builds that tree; UpdateFire then advances both the fire's size spring and
 * its flames. Igniting and extinguishing change what the size settles at, a collision lowers it,
 * and PlayAudio sets a sound's volume by the fire's distance.
 */
using System.Numerics;
using Engine;
using WendleAudio;
using WendlePlayset.Core;
using WendlePlayset.Effects.Fire;
using Xunit;

namespace WendlePlayset.Tests.Environment;

public class FireTests : PlaysetTest
{
    Fire Campfire(float x = 0f, bool startEnabled = false)
    {
        var obj = Make("Campfire", x: x);
        // The tree is finished before activation, so the fire finds its flame and the flame its
        // stretch when they start.
        obj.SetActive(false);
        obj.AddComponent<Moveable>();
        var fire = obj.AddComponent<Fire>();
        fire.StartEnabled = startEnabled;
        fire.Stiffness = 0.2f;
        fire.Damping = 0.3f;
        var flame = Make("Flame", obj);
        flame.AddComponent<Rotatable>().LocalEndPoint = new Vector2(0f, 1f);
        flame.AddComponent<FireFlameDriver>();
        var tongue = Make("Tongue", flame);
        tongue.AddComponent<Stretchable>();
        tongue.AddComponent<FireFlameStretch>();
        var sine = tongue.AddComponent<FireSineCurve>();
        sine.Amplitude = 0.1f;
        sine.Speed = 0.25f;
        obj.SetActive(true);
        return fire;
    }

    [Fact]
    public void Lit_it_grows_doused_it_shrinks_but_burns_and_put_out_it_dies_away()
    {
        var fire = Campfire();
        fire.SetScale(0f);
        fire.IgniteFire();
        for (var i = 0; i < 200; i++) fire.UpdateFire();
        Assert.True(fire.Ignited);
        Assert.Equal(1f, fire.Scale, 3);

        fire.OnCollision(1.5f);
        // The blow of 1.5 exceeds the size of 1, and the resting scale stops at 0 instead of going
        // negative. The fire still counts as ignited until ExtinguishFire is called.
        Assert.Equal(0f, fire.RestingScale);
        Assert.True(fire.Ignited);

        fire.ExtinguishFire();
        Assert.False(fire.Ignited);
        for (var i = 0; i < 200; i++) fire.UpdateFire();
        Assert.Equal(0f, fire.Scale, 3);
        // Putting out a fire that is already out must change nothing.
        fire.ExtinguishFire();
        Assert.False(fire.Ignited);
    }

    [Fact]
    public void The_size_spring_damps_before_it_pulls()
    {
        var fire = Campfire();
        fire.SetScale(0.5f);
        fire.Velocity = 0.1f;
        fire.RestingScale = 1f;
        fire.UpdateFire();
        // 0.1 × (1 − 0.3) + 0.2 × (1 − 0.5)
        Assert.Equal(0.17f, fire.Velocity, 5);
        // The new velocity moves the scale in the same update: 0.5 + 0.17. Pulling first and
        // damping afterwards would give (0.1 + 0.1) × 0.7 = 0.14 instead.
        Assert.Equal(0.67f, fire.Scale, 5);
    }

    [Theory]
    // fire x -> volume share: inside the roll-off keeps it, 1 beyond halves, 3 beyond divides by 10
    [InlineData(4f, 1f)]
    [InlineData(6f, 0.5f)]
    [InlineData(-8f, 0.1f)]
    public void One_shot_sounds_roll_off_past_their_distance(float x, float share)
    {
        var fire = Campfire(x);
        var sound = Make("Whoosh");
        var source = sound.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("whoosh", new float[4800], 1, 48000);
        source.Volume = 0.8f;
        var player = fire.PlayAudio(sound);
        // The roll-off starts at 5 units, and the cases fit 1 / (1 + d²) for a distance d beyond
        // it: x = -8 is 3 beyond, so 1 / 10.
        Assert.Equal(0.8f * share, player!.Volume, 4);
        // A second play must give the same volume. If the share were applied to the already
        // lowered volume, x = 6 would give 0.2 instead of 0.4.
        Assert.Equal(0.8f * share, fire.PlayAudio(sound)!.Volume, 4);
    }

    [Fact]
    public void A_flame_flickers_around_its_base_and_sways_when_blown()
    {
        var fire = Campfire(startEnabled: true);
        var flame = fire.Flames.Single();
        var stretch = flame.Stretch!;
        var baseScale = stretch.BaseStretchScale;
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            fire.UpdateFire();
            seen.Add(stretch.Stretchable!.StretchScale - baseScale);
        }
        // A speed of 0.25 is a quarter turn per update, so the sine goes through 0, 1, 0 and -1
        // times the amplitude of 0.1. Rounding hides the float error at the half turn.
        Assert.Equal(new[] { 0f, 0.1f, 0f, -0.1f }, seen.Select(v => MathF.Round(v, 4)));

        flame.ApplyForce(new Vector2(0.5f, 0f));
        Assert.NotEqual(0f, flame.Rotatable!.Degrees);
    }

    [Fact]
    public void A_target_that_takes_no_force_gets_no_push_and_one_warning()
    {
        var fire = Campfire();
        // A stretch component stands in as a target that cannot take a force. Igniting twice shows
        // that the warning is not repeated and that the fire lights regardless.
        fire.TargetComponent = fire.Flames.Single().Stretch;
        fire.IgniteFire();
        fire.IgniteFire();
        Assert.Single(Warnings, w => w.Contains("no force"));
        Assert.True(fire.Ignited);
    }
}
