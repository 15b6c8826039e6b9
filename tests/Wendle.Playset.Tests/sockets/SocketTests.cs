/*
 * Exercises attaching, detaching and destroying pieces in nested sockets, and checks the events,
 * running totals and parent links that result. The shared base class builds sockets with a depth
 * layer and pieces that carry a socket on a child object, so a stack is made by attaching one
 * piece to the socket of another. The event tests build their scene first, subscribe with the
 * Listen helpers afterwards and then act, which keeps setup noise out of the m_Heard list. The
 * order of entries in that list is part of what is compared.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendleUtils.Depth;

namespace WendlePlayset.Tests;

/// <summary>A bare piece: a body with a mass that can sit in a socket and carries one of its own.</summary>
public sealed class StackPiece : Behaviour, ISocketable, ISocket, WendlePlayset.Spots.ISpotMessageRouter
{
    /// <summary>
    /// Looked up again on each read, like the other component properties here, so a component added
    /// after the piece is still found and a missing one gives null.
    /// </summary>
    public WendlePlayset.Spots.SpotMessageRouter? SpotMessageRouter => GetComponent<WendlePlayset.Spots.SpotMessageRouter>();
    public float PieceMass = 1f;
    public Socketable? Socketable => GetComponent<Socketable>();
    public Moveable? Moveable => GetComponent<Moveable>();
    public float Mass => PieceMass;
    /// <summary>
    /// The search goes down into child objects because MakePiece puts the piece's own socket on a
    /// child, not on the piece itself.
    /// </summary>
    public Socket? Socket => GetComponentInChildren<Socket>();
}

/// <summary>Sockets with depth layers, and pieces that carry a socket one unit above them.</summary>
public abstract class SocketTest : PlaysetTest
{
    protected static Socket MakeSocket(string name, SceneObject? parent = null, float x = 0f, float y = 0f)
    {
        var obj = Make(name, parent, x, y);
        obj.AddComponent<Layer>();
        return obj.AddComponent<Socket>();
    }

    /// <summary>A piece at a scene point with its own socket one unit above it.</summary>
    protected static StackPiece MakePiece(string name, float mass = 1f, float x = 0f, float y = 0f)
    {
        var obj = Make(name, null, x, y);
        obj.AddComponent<Layer>();
        obj.AddComponent<Moveable>();
        obj.AddComponent<Socketable>();
        var piece = obj.AddComponent<StackPiece>();
        piece.PieceMass = mass;
        MakeSocket($"{name} top", obj, 0f, 1f);
        return piece;
    }
}

public class SocketTests : SocketTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty every
    /// time.
    /// </summary>
    readonly List<string> m_Heard = new();

    /// <summary>
    /// The in-children events pass the socket where the change happened, which may lie deeper than
    /// the one listening. Both names are logged, listener first: "F will-attach-in-children Shelf
    /// top P" means F heard of an attach at Shelf top.
    /// </summary>
    void Listen(Socket socket)
    {
        socket.OnWillAttach += (s, p) => m_Heard.Add($"{s.Name} will-attach {N(p)}");
        socket.OnContentAdded += (s, p) => m_Heard.Add($"{s.Name} content-added {N(p)}");
        socket.OnDidAttach += (s, p) => m_Heard.Add($"{s.Name} did-attach {N(p)}");
        socket.OnWillDetach += (s, p) => m_Heard.Add($"{s.Name} will-detach {N(p)}");
        socket.OnDidDetach += (s, p) => m_Heard.Add($"{s.Name} did-detach {N(p)}");
        socket.OnWillAttachInChildren += (s, p) => m_Heard.Add($"{socket.Name} will-attach-in-children {s.Name} {N(p)}");
        socket.OnDidAttachInChildren += (s, p) => m_Heard.Add($"{socket.Name} did-attach-in-children {s.Name} {N(p)}");
        socket.OnWillDetachInChildren += (s, p) => m_Heard.Add($"{socket.Name} will-detach-in-children {s.Name} {N(p)}");
        socket.OnDidDetachInChildren += (s, p) => m_Heard.Add($"{socket.Name} did-detach-in-children {s.Name} {N(p)}");
    }

    void Listen(StackPiece piece)
    {
        var s = piece.Socketable!;
        // Here p.Socket is the socket holding the piece. Logging it pins down when it changes: it
        // is still empty at will-attach and already cleared at did-detach.
        s.OnWillAttach += (at, p) => m_Heard.Add($"{p.Name} will-attach to {at.Name} (socket {p.Socket?.Name ?? "none"})");
        s.OnDidAttach += (at, p) => m_Heard.Add($"{p.Name} did-attach to {at.Name}");
        s.OnWillDetach += (at, p) => m_Heard.Add($"{p.Name} will-detach from {at.Name}");
        s.OnDidDetach += (at, p) => m_Heard.Add($"{p.Name} did-detach from {at.Name} (socket {p.Socket?.Name ?? "none"})");
    }

    /// <summary>
    /// The cast throws for an ISocketable that is not a component, so only component pieces can be
    /// logged.
    /// </summary>
    static string N(ISocketable p) => ((Component)p).Name;

    [Fact]
    public void Moving_a_piece_from_one_socket_to_another_raises_every_event_in_order()
    {
        var floor = MakeSocket("F");
        var a = MakeSocket("A");
        var shelf = MakePiece("Shelf");
        floor.Attach(shelf);
        // This socket rides on the shelf, which sits on the floor, so events at b must also climb
        // to F. Socket A has no socket above it.
        var b = shelf.Socket!;
        var p = MakePiece("P");
        a.Attach(p);
        foreach (var s in new[] { floor, a, b }) Listen(s);
        Listen(p);

        // No Detach comes first: Attach itself takes the piece out of A, and that whole sequence
        // ends before the first attach event.
        b.Attach(p);

        // Within each phase the piece is told first, then the socket, then the in-children
        // listeners from that socket up to the root. The content-added event falls between the
        // will-attach and did-attach groups.
        Assert.Equal(new[]
        {
            "P will-detach from A", "A will-detach P", "A will-detach-in-children A P",
            "P did-detach from A (socket none)", "A did-detach P", "A did-detach-in-children A P",
            "P will-attach to Shelf top (socket none)", "Shelf top will-attach P",
            "Shelf top will-attach-in-children Shelf top P", "F will-attach-in-children Shelf top P",
            "Shelf top content-added P", "P did-attach to Shelf top", "Shelf top did-attach P",
            "Shelf top did-attach-in-children Shelf top P", "F did-attach-in-children Shelf top P",
        }, m_Heard);
        Assert.Same(b, p.Socketable!.Socket);
        Assert.Same(b.Transform, p.Transform.Parent);
        Assert.Same(b.Layer, p.Socketable.Layer!.Parent);
        Assert.True(a.IsEmpty);
    }

    [Fact]
    public void A_four_level_stack_keeps_totals_roots_and_chains()
    {
        var floor = MakeSocket("F");
        // The masses 1, 2, 4 and later 8 are powers of two, so a total shows exactly which pieces
        // were counted.
        var p1 = MakePiece("P1", 1f, 0f, 0f);
        var p2 = MakePiece("P2", 2f, 3f, 0f);
        var p3 = MakePiece("P3", 4f, 6f, 2f);
        floor.Attach(p1);
        p1.Socket!.Attach(p2);
        p2.Socket!.Attach(p3);
        var s1 = p1.Socket;
        var s2 = p2.Socket;

        Assert.Equal((3, 7f), (floor.NestedChildCount, floor.NestedChildMass));
        // A socket does not count the piece that carries it: s1 sits on P1 and sums P2 and P3, 2 +
        // 4 = 6.
        Assert.Equal((2, 6f), (s1.NestedChildCount, s1.NestedChildMass));
        Assert.Same(floor, s2.RootSocket);
        // The root of a piece is the lowest piece of its stack, P1, while the root of a socket is
        // the floor.
        Assert.Same(p1.Socketable, p3.Socketable!.Root);
        Assert.Same(s1, s2.ParentSocket);
        Assert.Same(floor, s1.ParentSocket);

        Listen(floor);
        Listen(s1);
        Listen(s2);
        var p4 = MakePiece("P4", 8f);
        s2.Attach(p4);
        Assert.Equal(new[] { "P2 top did-attach-in-children P2 top P4", "P1 top did-attach-in-children P2 top P4", "F did-attach-in-children P2 top P4" },
            m_Heard.Where(h => h.Contains("did-attach-in-children")));
        Assert.Equal((4, 15f), (floor.NestedChildCount, floor.NestedChildMass));

        var p3Before = p3.Moveable!.Position;
        // P2 leaves with its load. The floor drops from 15 to P1's 1, and s2 still holds P3 and
        // P4, 4 + 8 = 12.
        s1.Detach(p2);
        Assert.Equal((1, 1f), (floor.NestedChildCount, floor.NestedChildMass));
        Assert.Equal((0, 0f), (s1.NestedChildCount, s1.NestedChildMass));
        Assert.Null(s2.ParentSocket);
        Assert.Equal((2, 12f), (s2.NestedChildCount, s2.NestedChildMass));
        Assert.Equal(p3Before, p3.Moveable.Position);
        Assert.Null(p2.Transform.Parent);
    }

    /// <summary>
    /// Zero and negative values are raised to 0.01, so -3 does not mirror the contents. The z scale
    /// stays 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0.01f)]
    [InlineData(-3f, 0.01f)]
    public void Scale_never_goes_below_a_hundredth(float written, float stored)
    {
        var socket = MakeSocket("S");
        socket.Scale = written;
        Assert.Equal(new Vector3(stored, stored, 1f), socket.Transform.LocalScale);
        Assert.Equal(stored, socket.Scale);
    }

    [Fact]
    public void A_piece_destroyed_in_its_seat_leaves_the_contents_and_totals_once_and_quietly()
    {
        var floor = MakeSocket("F");
        var p1 = MakePiece("P1", 1f);
        var p2 = MakePiece("P2", 2f);
        var p3 = MakePiece("P3", 4f);
        var other = MakePiece("Other", 8f);
        floor.Attach(other);
        floor.Attach(p1);
        p1.Socket!.Attach(p2);
        p2.Socket!.Attach(p3);
        Listen(floor);

        EngineObject.DestroyImmediate(p1.SceneObject);

        // The floor held 8 + 1 + 2 + 4 = 15. P2 and P3 hang below P1 and go with it, and taking
        // any of them off twice would leave less than 8.
        Assert.Equal((1, 8f), (floor.NestedChildCount, floor.NestedChildMass));
        Assert.Same(other, floor.GetFirstContent());
        Assert.Empty(m_Heard);

        EngineObject.DestroyImmediate(other.SceneObject);
        Assert.Null(floor.GetFirstContent());
        Assert.Equal((0, 0f), (floor.NestedChildCount, floor.NestedChildMass));
    }

    [Fact]
    public void A_piece_cannot_be_attached_to_a_socket_it_carries_or_above()
    {
        var floor = MakeSocket("F");
        var p1 = MakePiece("P1");
        var p2 = MakePiece("P2");
        floor.Attach(p1);
        p1.Socket!.Attach(p2);

        // Both calls would close the parent chain into a loop without a root. Each is refused with
        // a warning, and P1 keeps its seat on the floor.
        p1.Socket.Attach(p1);
        p2.Socket!.Attach(p1);

        Assert.Same(floor, p1.Socketable!.Socket);
        Assert.Same(floor, p2.Socket.RootSocket);
        var warnings = Warnings.ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("P1", warnings[1]);
        Assert.Contains("P2 top", warnings[1]);
    }

    [Fact]
    public void Attaching_a_piece_without_a_socketable_or_twice_does_nothing()
    {
        var socket = MakeSocket("S");
        Listen(socket);
        // Without a Socketable component the piece is not taken in, which the Count of 1 below
        // confirms.
        var bare = Make("Bare").AddComponent<StackPiece>();
        socket.Attach(bare);
        var p = MakePiece("P");
        socket.Attach(p);
        // Drops the events of P's real attach, so the empty list speaks for the repeated attach
        // and for detaching a piece that was never seated here.
        m_Heard.Clear();
        socket.Attach(p);
        socket.Detach(MakePiece("Stranger"));
        Assert.Empty(m_Heard);
        Assert.Equal(1, socket.Count);
        Assert.Equal(new ISocketable[] { p }, socket.GetContents());
    }
}
