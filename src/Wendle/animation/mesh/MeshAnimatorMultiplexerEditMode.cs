/*
 * Chooses which animators the multiplexer leaves active while the game isn't running.
 */
namespace WendleMesh;

public enum MeshAnimatorMultiplexerEditMode
{
    Animator = 0,
    Everything = 1,
}
