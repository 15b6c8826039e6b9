/*
 * Measures a frame in which some sockets of a large proximity map move and one snapping query
 * follows. Setup builds the map, 500 sockets, a piece and a Shaker, then steps the host until the
 * scene has settled; Frame is a single further step. The work under test sits in
 * Shaker.OnLateUpdate, which the host's step drives, so the benchmark method itself holds no
 * socket code.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Sockets;

namespace Engine.Benchmarks;

/// <summary>
/// One frame of a busy socket map: 500 snapping sockets in one proximity map, 50 of them moved (a different 50 each
/// frame, so 50 points are re-queued), then one snapping query for a released piece in the middle of the row.
/// </summary>
[MemoryDiagnoser]
public class SocketMapBenchmarks
{
    HeadlessHost m_Host = null!;

    sealed class Shaker : Behaviour
    {
        public readonly List<Moveable> Sockets = new();
        public SnappingPieceAcceptor Acceptor = null!;
        public Piece Piece = null!;
        public Socket? Found;
        int m_Frame;

        protected override void OnLateUpdate()
        {
            // Walks the list in blocks of 50 and wraps: frame 0 starts at 0, frame 9 at 450, frame
            // 10 at 0 again. Sockets must be filled before the first step, or the modulo divides
            // by zero.
            int start = (m_Frame++ * 50) % Sockets.Count;
            float wave = (m_Frame & 1) == 0 ? 0.02f : -0.02f;
            for (int i = 0; i < 50; i++)
            {
                var body = Sockets[(start + i) % Sockets.Count];
                body.LocalVelocity = new Vector2(wave, 0f);
                body.ApplyVelocity();
            }
            Found = Acceptor.GetAcceptingSocket(Piece);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var map = new SceneObject("Shelf").AddComponent<SocketProximityMap>();
        var acceptor = new SceneObject("Snapping").AddComponent<SnappingPieceAcceptor>();
        acceptor.DistanceLimit = 1f;
        acceptor.SpeedLimit = 0.5f;
        acceptor.ProximityMaps.Add(map);
        var shaker = new SceneObject("Shaker").AddComponent<Shaker>();
        shaker.Acceptor = acceptor;
        for (int i = 0; i < 500; i++)
        {
            var obj = new SceneObject($"Seat {i}");
            // Kept inactive until parent, position and components are set, so the socket becomes
            // active complete.
            obj.SetActive(false);
            obj.Transform.SetParent(map.Transform, false);
            // Seats run from x -62.5 to 62.25 in four repeating heights. Seat 249, at (-0.25,
            // 0.5), is about 0.40 from the piece at (0.1, 0.3).
            obj.Transform.LocalPosition = new Vector3(i * 0.25f - 62.5f, (i % 4) * 0.5f, 0f);
            shaker.Sockets.Add(obj.AddComponent<Moveable>());
            obj.AddComponent<Socket>();
            obj.AddComponent<SocketSnapper>().AnchorTypeName = "WendlePlayset.Core.FootAnchor";
            obj.AddComponent<SocketProximityPoint>();
            obj.SetActive(true);
        }
        var piece = new SceneObject("Block");
        piece.SetActive(false);
        piece.Transform.Position = new Vector3(0.1f, 0.3f, 0f);
        piece.AddComponent<Moveable>();
        piece.AddComponent<Socketable>();
        piece.AddComponent<Alignable>();
        shaker.Piece = piece.AddComponent<Piece>();
        piece.SetActive(true);
        // Ten frames of 50 moves reach each of the 500 sockets once before measuring starts.
        m_Host.Step(10);
        // Stops a run whose query finds nothing, which would time a different path.
        if (shaker.Found == null) throw new InvalidOperationException("the query found no socket");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame() => m_Host.Step();
}
