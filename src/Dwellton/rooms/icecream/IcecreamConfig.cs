/*
 * Holds the data of one flavour, read by the tub, the scoop and the tub manager's weighted draw.
 */
using Dwellton.Puppet.Food;
using Engine;
using WendleMesh;

namespace Dwellton;

/// <summary>One flavour: its tub, its scoop on top and inside a stack, and its food colour.</summary>
public class IcecreamConfig : Behaviour, IPriorityWeighted
{
    /// <summary>
    /// Counts only in relation to the other flavours: 100 beside a single 300 is a quarter of the
    /// total.
    /// </summary>
    [Serialized] float m_PriorityWeight = 100f;
    /// <summary>
    /// Its frame count also sets how many scoops a tub gives, so changing the animation changes the
    /// supply.
    /// </summary>
    [Serialized] MeshAnimation? m_MeshAnimation_Bowl;
    [Serialized] MeshAnimation? m_MeshAnimation_OnTopOfStack;
    [Serialized] MeshAnimation? m_MeshAnimation_InsideStack;
    [Serialized] FoodColor? m_FoodColor;

    public float PriorityWeight { get => m_PriorityWeight; set => m_PriorityWeight = value; }
    public MeshAnimation? MeshAnimation_Bowl { get => m_MeshAnimation_Bowl; set => m_MeshAnimation_Bowl = value; }
    public MeshAnimation? MeshAnimaiton_OnTopOfStack { get => m_MeshAnimation_OnTopOfStack; set => m_MeshAnimation_OnTopOfStack = value; }
    public MeshAnimation? MeshAnimation_InsideStack { get => m_MeshAnimation_InsideStack; set => m_MeshAnimation_InsideStack = value; }
    public FoodColor? FoodColor { get => m_FoodColor; set => m_FoodColor = value; }
}
