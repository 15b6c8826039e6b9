/*
 * Puts a flavour's look on a scoop and links it to the tub it came from. The picture depends on
 * the stack: the flavour's top picture on arrival, its inside picture once another object lands.
 * Calls about being picked up go to the tub, which owns the count.
 */
using Engine;

namespace Dwellton;

/// <summary>A scoop from a tub; once something stands on it, it shows its flavour from the side.</summary>
public class IcecreamBall : IcecreamStackObject
{
    IcecreamBowl? m_Bowl;

    public IcecreamBowl? IcecreamBowl { get => RoomCopy.Alive(m_Bowl); set => m_Bowl = value; }

    public override void Initialize(IcecreamConfig config)
    {
        base.Initialize(config);
        if (config != null && MeshAnimationSource.Exists()) MeshAnimationSource.Animation = config.MeshAnimaiton_OnTopOfStack;
    }

    public override void Stack(IcecreamStackObject stackObject)
    {
        base.Stack(stackObject);
        // The base call runs first, since it throws on null before the picture can change.
        if (IcecreamConfig.Exists() && MeshAnimationSource.Exists()) MeshAnimationSource.Animation = IcecreamConfig.MeshAnimation_InsideStack;
    }

    public void PickUpBallNotifyBowl() => IcecreamBowl?.IcecreamBallRemoved();

    public bool IsOverBowl() => IcecreamBowl?.IcecreamBallIsOverBowl() ?? false;
}
