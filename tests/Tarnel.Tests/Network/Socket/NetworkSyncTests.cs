/*
 * Tests how spawned objects, their transforms and their removal are synchronised between clients.
 * Some tests run two real TCP clients against an in-process relay and check both the messages it
 * received and the state of each peer; the others feed hand-made messages to a single client
 * through a FakeSocket. In the messages, code 97 carries a spawn, 98 a removal and 99 changed
 * values, while 13 is used here as a marker. Network results show up only as frames run, so the
 * relay tests wait with Pump.
 */
using System.Numerics;
using Engine;
using Tarnel.Tests.Core;

namespace Tarnel.Tests.Network.Socket;

/// <summary>
/// The harness changes static state such as the platform and the project socket, so these tests
/// must not run in parallel with others of the collection.
/// </summary>
[Collection("Engine")]
public sealed class NetworkSyncTests : IDisposable
{
    private const string Ball = "NetBall";
    /// <summary>
    /// Disposed in reverse order of creation when the test ends, even when an assertion failed.
    /// </summary>
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
    }

    private static void RegisterTemplates()
    {
        // The ball has an identity and a transform view on its root, and a child with its own
        // child view, so parent and child changes can both be tested. The second template, Plain,
        // has no identity and serves the cases where a spawn must be rejected.
        Resources.RegisterTemplate(Ball, () =>
        {
            var root = new SceneObject(Ball);
            root.AddComponent<TarnelNetworkIdentity>().isLocalAuthority = true;
            root.AddComponent<TarnelTransformView>();
            var arm = new SceneObject("Arm");
            arm.Transform.SetParent(root.Transform, false);
            arm.AddComponent<TarnelTransformChildView>();
            return root;
        });
        Resources.RegisterTemplate("Plain", () => new SceneObject("Plain"));
    }

    /// <summary>Client A is the framework's own socket and peer; client B a second socket and peer in this process.</summary>
    private sealed class TwoClients : IDisposable
    {
        public readonly RelayServer Relay = new();
        public readonly TarnelTcpSocket A;
        public readonly TarnelTcpSocket B;
        public readonly NetworkHarness Net;
        public readonly TarnelNetworkPeer PeerB;

        public TwoClients()
        {
            A = new TarnelTcpSocket("127.0.0.1", Relay.Port);
            Net = new NetworkHarness(A);
            RegisterTemplates();
            ModuleHandler.Socket.Connect();
            // Both ends are checked because the client may report its connection before the relay
            // has counted it.
            Assert.True(Net.Pump(() => A.IsConnected && Relay.ClientCount == 1));
            B = new TarnelTcpSocket("127.0.0.1", Relay.Port);
            PeerB = new TarnelNetworkPeer(B);
            // B is not the project's socket, so its update is hooked to run after each frame. This
            // has to happen before the wait below, which needs B to process its connection.
            Net.AfterFrame = B.OnUpdate;
            B.Connect();
            Assert.True(Net.Pump(() => B.IsConnected && Relay.ClientCount == 2));
        }

        public TarnelNetworkPeer PeerA => TarnelNetwork.networkingPeer;

        /// <summary>Spawns on A and waits until B has the copy; returns both identities.</summary>
        public (TarnelNetworkIdentity A, TarnelNetworkIdentity B) Spawn(Vector3 position)
        {
            var copy = TarnelNetwork.Instantiate(Ball, position, Vector3.One, Quaternion.Identity);
            Assert.NotNull(copy);
            var a = copy!.GetComponent<TarnelNetworkIdentity>()!;
            // The order of the condition matters: until A's identity is registered its id is -1,
            // and only afterwards is there an id to look up on B.
            Assert.True(Net.Pump(() => a.IsRegistered && PeerB.Find(a.NetworkId) != null));
            return (a, PeerB.Find(a.NetworkId)!);
        }

        /// <summary>Everything A sent before this has reached the relay once this returns.</summary>
        public void Flush()
        {
            // The marker travels on the same connection behind everything A sent earlier, so its
            // arrival shows that the rest arrived too. Counting first makes repeated calls work: a
            // second Flush starts at 1 and waits for 2. It says nothing about whether B has
            // applied the messages.
            int raised = Relay.ReceivedWithCode(13).Count;
            ModuleHandler.Socket.Request(new TNSocketRequest(new RaiseRequest(new() { [1] = "marker" })));
            Assert.True(Net.Pump(() => Relay.ReceivedWithCode(13).Count > raised));
        }

        /// <summary>
        /// One dictionary per value message, in order of arrival. Key 0 holds the position, 1 the
        /// rotation and 2 the scale, and a message holds only what it carries.
        /// </summary>
        public List<Dictionary<byte, object?>> Values() =>
            Relay.ReceivedWithCode(99).Select(m => (Dictionary<byte, object?>)m.Parameters[1]!).ToList();

        public void Dispose()
        {
            // The harness closes A through the project socket; the relay goes last so that both
            // clients close while it still exists.
            B.Close();
            Net.Dispose();
            Relay.Dispose();
        }
    }

    private TwoClients Clients() => Own(new TwoClients());

    private T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    [Fact]
    public void An_object_spawned_on_one_client_appears_on_the_other_without_ownership()
    {
        var c = Clients();

        var copy = TarnelNetwork.Instantiate(Ball, new Vector3(1, 2, 3), Vector3.One, Quaternion.Identity)!;
        var a = copy.GetComponent<TarnelNetworkIdentity>()!;
        // No frame has run yet, so the object already exists locally with authority but still
        // waits for its id in RegistingViews.
        Assert.Equal(-1, a.NetworkId);
        Assert.True(a.IsOwnerSpawn);
        Assert.True(a.HasAuthority);
        Assert.Single(c.PeerA.RegistingViews);

        Assert.True(c.Net.Pump(() => a.IsRegistered && c.PeerB.NetworkViews.Count == 1));
        var b = c.PeerB.NetworkViews.Values.Single();
        Assert.Equal(a.NetworkId, b.NetworkId);
        Assert.NotSame(a, b);
        Assert.False(b.IsOwnerSpawn);
        Assert.False(b.HasAuthority);
        Assert.Equal(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.Empty(c.PeerA.RegistingViews);
        Assert.Same(a, c.PeerA.Find(a.NetworkId));

        var insert = Assert.Single(c.Relay.ReceivedWithCode(97));
        var data = (Dictionary<byte, object?>)insert.Parameters[1]!;
        // Key 13 is the template name and 0 the position. Scale and rotation are missing because
        // they have their default values; adding a key to the default message breaks this check.
        Assert.Equal(new byte[] { 13, 0 }, data.Keys);
        Assert.Equal(Ball, data[13]);
        Assert.True(Guid.TryParseExact((string)insert.Parameters[2]!, "D", out _));
    }

    [Fact]
    public void Spawning_at_the_origin_unrotated_and_unscaled_sends_only_the_template_name()
    {
        var c = Clients();
        var copy = TarnelNetwork.Instantiate(Ball, Vector3.Zero, Vector3.One, Quaternion.Identity);
        Assert.NotNull(copy);
        // The spawn is only on its way at this point; without the flush the relay's list could
        // still be empty.
        c.Flush();
        var data = (Dictionary<byte, object?>)c.Relay.ReceivedWithCode(97).Single().Parameters[1]!;
        Assert.Equal(new byte[] { 13 }, data.Keys);
    }

    [Fact]
    public void Moves_below_the_threshold_are_not_sent()
    {
        var c = Clients();
        var (a, b) = c.Spawn(Vector3.Zero);
        // Idle frames after a spawn must produce no value message, so that the sends counted below
        // come from the movement alone.
        c.Net.Frames(10);
        c.Flush();
        Assert.Empty(c.Values());

        for (int i = 0; i < 40; i++)
        {
            // Each step is half the 0.001 threshold. Two steps reach it without exceeding it, so
            // the first send can come at the third step at the earliest, at 0.0015.
            a.Transform.LocalPosition += new Vector3(0.0005f, 0, 0);
            c.Net.Frame();
        }
        c.Flush();

        var sent = c.Values().Select(v => ((Vector3)v[0]!).X).ToList();
        Assert.NotEmpty(sent);
        Assert.True(sent[0] > 0.001f);
        for (int i = 1; i < sent.Count; i++) Assert.True(sent[i] - sent[i - 1] > 0.001f, $"send {i} moved {sent[i] - sent[i - 1]}");
        // B must settle on the last value sent, not on A's final position, which may be ahead by a
        // remainder too small to send.
        Assert.True(c.Net.Pump(() => MathF.Abs(b.Transform.LocalPosition.X - sent[^1]) < 1e-6f));
    }

    [Fact]
    public void A_moving_object_is_sent_at_most_at_the_send_rate()
    {
        var c = Clients();
        var (a, _) = c.Spawn(Vector3.Zero);
        float seconds = 0;
        for (int i = 0; i < 120; i++)
        {
            // A whole unit per frame is far above the movement threshold, so only the send rate
            // can hold messages back.
            a.Transform.LocalPosition += Vector3.UnitX;
            c.Net.Frame();
            seconds += Time.DeltaTime;
        }
        c.Flush();

        int sends = c.Values().Count;
        // Allows 30 sends per second of frame time, rounded up, plus one for a send at the start:
        // exactly two seconds would allow 61, against 120 frames with movement.
        Assert.InRange(sends, 1, (int)MathF.Ceiling(seconds * 30f) + 1);
    }

    [Fact]
    public void Parent_and_child_changes_travel_in_one_message()
    {
        var c = Clients();
        var (a, b) = c.Spawn(Vector3.Zero);
        c.Net.Frames(3);
        var armA = a.Transform.Find("Arm")!;
        var armB = b.Transform.Find("Arm")!;

        // Both changes are made with no frame between them, so the next update sees them together.
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        armA.LocalPosition = new Vector3(0, 1, 0);
        c.Net.Frames(3);
        c.Flush();

        // Exactly one message may arrive over the three frames; a separate one for the child would
        // fail here.
        var message = Assert.Single(c.Values());
        Assert.Equal(new Vector3(5, 0, 0), message[0]);
        // Child values are nested under their own key, first by child index and then by the same
        // value keys as the parent. Index 0 is the arm.
        var children = Assert.IsType<Dictionary<int, object?>>(message[TarnelTransformView.ChildDataKey]);
        var child = Assert.IsType<Dictionary<byte, object?>>(children[0]);
        Assert.Equal(new Vector3(0, 1, 0), child[0]);
        Assert.True(c.Net.Pump(() => armB.LocalPosition == new Vector3(0, 1, 0) && b.Transform.LocalPosition == new Vector3(5, 0, 0)));
    }

    [Fact]
    public void Destroy_removes_the_object_everywhere_and_a_second_destroy_is_an_error()
    {
        var c = Clients();
        var (a, b) = c.Spawn(Vector3.Zero);
        // Kept because the id is needed for lookups after the object is destroyed.
        int id = a.NetworkId;

        TarnelNetwork.Destroy(a.SceneObject);
        // A's side is checked before any frame runs, so removal there is immediate, while B's copy
        // goes only once the message has been pumped.
        Assert.Null(c.PeerA.Find(id));
        Assert.False(a.SceneObject.IsAlive);
        Assert.True(c.Net.Pump(() => c.PeerB.Find(id) == null && !b.SceneObject.IsAlive));

        var log = new LogRecorder();
        // Destroys the same object again, first by its identity and then by its scene object. Both
        // attempts must be logged as errors, and the single removal message below shows that
        // neither sent another.
        TarnelNetwork.Destroy(a);
        TarnelNetwork.Destroy(a.SceneObject);
        c.Flush();
        Assert.Equal(new[] { "TarnelNetwork.Destroy error: Could not found networkId.", "Destroy(tarnelNetworkView) failed, cause tarnelNetworkView is null." },
            log.Of(LogType.Error));
        var removes = c.Relay.ReceivedWithCode(98);
        Assert.Equal(id, Assert.Single(removes).Parameters[0]);
    }

    [Fact]
    public void Destroying_an_object_that_waits_for_its_id_removes_it_here_at_once_and_elsewhere_once_its_id_comes()
    {
        var c = Clients();
        var copy = TarnelNetwork.Instantiate(Ball, Vector3.Zero, Vector3.One, Quaternion.Identity)!;
        // Called before any frame has run, so the spawn has been requested but no id has come
        // back.
        TarnelNetwork.Destroy(copy);
        Assert.False(copy.IsAlive);
        Assert.Empty(c.PeerA.RegistingViews);
        Assert.Empty(c.PeerA.NetworkViews);

        // When its id comes the other clients' copies are removed, so none is left behind.
        Assert.True(c.Net.Pump(() => c.Relay.ReceivedWithCode(98).Count == 1));
        // Compares everything the relay received, in order: the removal must follow the spawn, and
        // nothing else may be sent.
        Assert.Equal(new byte[] { 97, 98 }, c.Relay.Received.Select(r => r.Message.Code));
        Assert.Equal(1, c.Relay.ReceivedWithCode(98)[0].Parameters[0]);
        // Both clients share one engine in this process, so a count of zero covers the copies of A
        // and B alike.
        Assert.True(c.Net.Pump(() => c.PeerB.NetworkViews.Count == 0 && EngineObject.FindObjectsOfType<TarnelNetworkIdentity>().Count == 0));
        Assert.Empty(c.PeerA.NetworkViews);
    }

    [Fact]
    public void Leaving_the_room_empties_both_tables_and_keeps_the_objects()
    {
        var c = Clients();
        var (registered, _) = c.Spawn(Vector3.Zero);
        // Set only after the first spawn, which needs the relay's answer. The second spawn then
        // stays without an id, giving one entry in each table.
        c.Relay.IgnoreInserts = true;
        var waiting = TarnelNetwork.Instantiate(Ball, Vector3.One, Vector3.One, Quaternion.Identity)!;
        Assert.Single(c.PeerA.NetworkViews);
        Assert.Single(c.PeerA.RegistingViews);

        ModuleHandler.Socket.Request(new TNSocketRequest(new LeaveRoomRequest()));

        Assert.True(c.Net.Pump(() => c.PeerA.NetworkViews.Count == 0 && c.PeerA.RegistingViews.Count == 0));
        Assert.True(registered.SceneObject.IsAlive);
        Assert.True(waiting.IsAlive);
    }

    /// <summary>
    /// Each row is a template name, a group and a piece of the expected error. Names with a slash,
    /// a backslash or a drive prefix are refused, others fail for what the template lacks, and the
    /// last row, a valid template in group 3, must be ignored without an error.
    /// </summary>
    public static TheoryData<string, byte, string?> ReceivedSpawns() => new()
    {
        { "../Secret", 0, "is refused" },
        { "a/b", 0, "is refused" },
        { "a\\b", 0, "is refused" },
        { "C:secret", 0, "is refused" },
        { "Plain", 0, "template 'Plain' needs a TarnelNetworkIdentity" },
        { "Missing", 0, "template 'Missing' is missing from the stored templates" },
        { "", 0, "an empty template cannot be instantiated" },
        { Ball, 3, null },
    };

    [Theory]
    [MemberData(nameof(ReceivedSpawns))]
    public void A_received_spawn_that_cannot_be_made_creates_nothing(string name, byte group, string? error)
    {
        var socket = new FakeSocket { Connected = true };
        using var net = new NetworkHarness(socket);
        RegisterTemplates();
        _ = TarnelNetwork.networkingPeer;
        // Counting transforms before and after also catches a half-built object that never reached
        // the table of views.
        int before = EngineObject.FindObjectsOfType<Transform>().Count;
        var log = new LogRecorder();

        // Parameter 0 is the network id and parameter 1 the spawn data, with the template name
        // under key 13 and the group under key 12.
        socket.Deliver(97, new() { [0] = 50, [1] = new Dictionary<byte, object?> { [13] = name, [12] = group } });

        Assert.Equal(before, EngineObject.FindObjectsOfType<Transform>().Count);
        Assert.Empty(TarnelNetwork.networkingPeer.NetworkViews);
        if (error == null) Assert.Empty(log.Of(LogType.Error));
        else Assert.Contains(log.Of(LogType.Error), m => m.Contains(error));
    }

    [Fact]
    public void A_received_spawn_is_created_once_per_network_id()
    {
        var socket = new FakeSocket { Connected = true };
        using var net = new NetworkHarness(socket);
        RegisterTemplates();
        _ = TarnelNetwork.networkingPeer;
        var log = new LogRecorder();
        var spawn = new Dictionary<byte, object?> { [0] = 50, [1] = new Dictionary<byte, object?> { [13] = Ball, [0] = new Vector3(1, 0, 0) } };

        socket.Deliver(97, spawn);
        // The same id arrives again; the first object must stay in place, with one logged error
        // and no second copy.
        socket.Deliver(97, spawn);

        var b = TarnelNetwork.networkingPeer.Find(50)!;
        Assert.False(b.IsOwnerSpawn);
        Assert.Equal(new Vector3(1, 0, 0), b.Transform.Position);
        Assert.Same(b, TarnelNetworkIdentity.Get(50));
        Assert.Single(EngineObject.FindObjectsOfType<TarnelNetworkIdentity>());
        Assert.Equal(new[] { "TarnelNetwork.Instantiate failed: [NetBall]. NetworkId already exist." }, log.Of(LogType.Error));
    }

    [Fact]
    public void A_local_spawn_in_a_group_is_created_here_and_sends_its_group()
    {
        var socket = new FakeSocket { Connected = true };
        using var net = new NetworkHarness(socket);
        RegisterTemplates();

        var copy = TarnelNetwork.Instantiate(Ball, Vector3.Zero, Vector3.One, Quaternion.Identity, group: 3);

        Assert.NotNull(copy);
        var insert = Assert.IsType<SyncInsertRequest>(Assert.Single(socket.Sent));
        // Unlike a received spawn in group 3, a local one is created, and its group goes out under
        // key 12.
        Assert.Equal((byte)3, insert.data[12]);
        Assert.Null(TarnelNetwork.Instantiate("Plain", Vector3.Zero, Vector3.One, Quaternion.Identity));
        Assert.Null(TarnelNetwork.Instantiate("Missing", Vector3.Zero, Vector3.One, Quaternion.Identity));
        // Still the single request from the first spawn: the two failed ones returned null without
        // sending anything.
        Assert.Single(socket.Sent);
    }

    [Fact]
    public void A_fixed_speed_copy_teleports_when_far_and_moves_at_its_speed_when_near()
    {
        var (socket, net, view) = ReceivedCopy();
        view.posistion.syncMode = PositionSyncMode.FixedSpeed;
        view.posistion.moveTowardsSpeed = 1f;
        var target = new Vector3(5, 0, 0);

        // The copy starts at the origin, so the target is 5 units away and must be reached within
        // one frame.
        socket.Deliver(99, new() { [0] = 50, [1] = new Dictionary<byte, object?> { [0] = target } });
        net.Frame();
        Assert.Equal(target, view.Transform.LocalPosition);

        view.Transform.LocalPosition = new Vector3(3, 0, 0);
        socket.Deliver(99, new() { [0] = 50, [1] = new Dictionary<byte, object?> { [0] = target } });
        // Now the distance is 2, near enough to walk. At speed 1, 60 frames cover about one unit,
        // from 3 to 4; the next 70 cover the last unit with some to spare and must stop at the
        // target without passing it.
        net.Frames(60);
        Assert.Equal(4f, view.Transform.LocalPosition.X, 2);
        net.Frames(70);
        Assert.Equal(target, view.Transform.LocalPosition);
        // The copy moved but has no authority, so it must not send its movement back.
        Assert.Empty(socket.Sent);
    }

    [Fact]
    public void A_copy_turns_and_grows_toward_received_values_at_its_speeds()
    {
        var (socket, net, view) = ReceivedCopy();
        view.rotation.syncMode = RotationSyncMode.RotateTowards;
        view.scale.syncMode = ScaleSyncMode.MoveTowards;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        socket.Deliver(99, new() { [0] = 50, [1] = new Dictionary<byte, object?> { [1] = turned, [2] = new Vector3(3, 3, 3) } });
        // Fifteen frames are about a quarter of a second: the rotation covers 45 of its 90
        // degrees, and the scale moves 0.25 along the straight line toward (3, 3, 3), measured as
        // vector distance.
        net.Frames(15);

        Assert.Equal(45f, Mathx.ToEuler(view.Transform.LocalRotation).Y, 1);
        Assert.Equal(0.25f, Vector3.Distance(Vector3.One, view.Transform.LocalScale), 2);
    }

    /// <summary>
    /// Delivers a spawn with id 50 that holds only the template name, so the copy starts with
    /// default position, rotation and scale. The harness is handed to Own, so callers must not
    /// dispose it themselves.
    /// </summary>
    private (FakeSocket, NetworkHarness, TarnelTransformView) ReceivedCopy()
    {
        var socket = new FakeSocket { Connected = true };
        var net = Own(new NetworkHarness(socket));
        RegisterTemplates();
        _ = TarnelNetwork.networkingPeer;
        socket.Deliver(97, new() { [0] = 50, [1] = new Dictionary<byte, object?> { [13] = Ball } });
        return (socket, net, TarnelNetwork.networkingPeer.Find(50)!.GetComponent<TarnelTransformView>()!);
    }

    private sealed class LeaveRoomRequest : RequestBase
    {
        public override byte Code => (byte)EventCode.LeaveRoom;
    }
}
