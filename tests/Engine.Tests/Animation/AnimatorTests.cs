/*
 * Runs state machines and named clip players on small scene objects and compares transforms,
 * properties and method calls with values worked out by hand. Each test builds its objects, then
 * advances a headless host by frames of 0.1 s, so a clip's time is the number of frames played
 * times 0.1. Animators pick clips through triggers, bools and exit times, while clip players start
 * them by name. Clip events call methods on a component that records them with the frame number,
 * and messages other than plain logs are gathered for checking.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because time scale,
/// frame count and the log event are static.
/// </summary>
[Collection("Engine")]
public sealed class AnimatorTests : EngineTestBase
{
    private readonly HeadlessHost _host = new(0.1f);
    private readonly List<string> _log = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so host and list start fresh; subscribing before
    /// the start also catches messages raised while starting.
    /// </summary>
    public AnimatorTests()
    {
        Application.LogMessageReceived += (m, _, t) => { if (t != LogType.Log) _log.Add(m); };
        _host.Start();
    }

    /// <summary>
    /// Clip events find these methods by name, the private one too, so a rename must be repeated in
    /// the AddEvent strings. The signatures cover an event without an argument, with an int and
    /// with the event itself.
    /// </summary>
    private sealed class Hand : Component
    {
        public readonly List<(string what, int frame)> Calls = new();
        public void ShootBall() => Calls.Add(("shoot", Time.FrameCount));
        public void ChangeAnimState(int state) => Calls.Add(("state" + state, Time.FrameCount));
        private void OnPass(AnimationEvent e) => Calls.Add(("pass@" + e.Time, Time.FrameCount));
    }

    private sealed class Panel : Component, IAlphaTarget, IColorTarget
    {
        public float Alpha { get; set; } = 1f;
        public Color Color { get; set; } = Color.White;
        /// <summary>
        /// Animated by its property name through typeof(Panel), whereas Alpha and Color are reached
        /// through AnimatedProperty values.
        /// </summary>
        public float Glow { get; set; }
    }

    /// <summary>
    /// NORMAL is added first and no default is named, so the tests rely on the first state being
    /// the starting one. Throw lasts 1 s, where its curve and last event both end, so its
    /// normalized time equals seconds.
    /// </summary>
    private static AnimatorController HandController(out AnimationClip shoot)
    {
        var idle = new AnimationClip("Idle", loop: true).SetCurve("", AnimatedProperty.LocalPositionY, AnimationCurve.Constant(0, 1, 0));
        shoot = new AnimationClip("Throw")
            .SetCurve("Arm", AnimatedProperty.LocalRotationX, AnimationCurve.Linear(0, 0, 1, 90))
            .AddEvent(0.35f, "ShootBall")
            .AddEvent(1f, "ChangeAnimState", 0);
        var c = new AnimatorController("Hand").AddTrigger("SHOOT").AddBool("Ready", true);
        var sIdle = c.AddState("NORMAL", idle);
        var sShoot = c.AddState("SHOOT", shoot);
        // Both conditions must hold; since Ready starts as true, the trigger alone is enough
        // unless a test clears it.
        sIdle.AddTransition(sShoot).WhenTrigger("SHOOT").WhenBool("Ready", true);
        sShoot.AddTransition(sIdle).WithExitTime(1f);
        return c;
    }

    private (SceneObject obj, Animator anim, Hand hand, Transform arm) MakeHand()
    {
        var obj = new SceneObject("Hand");
        var arm = new SceneObject("Arm").Transform;
        arm.SetParent(obj.Transform, false);
        var hand = obj.AddComponent<Hand>();
        var anim = obj.AddComponent<Animator>();
        anim.Controller = HandController(out _);
        return (obj, anim, hand, arm);
    }

    [Fact]
    public void A_trigger_starts_its_clip_and_the_events_fire_once_at_their_time()
    {
        var (_, anim, hand, arm) = MakeHand();
        _host.RunFrames(3);
        Assert.Equal("NORMAL", anim.GetCurrentStateInfo().Name);
        anim.SetTrigger("SHOOT");
        _host.RunFrames(1); // frame 4: enters SHOOT and plays 0.1 s
        Assert.True(anim.GetCurrentStateInfo().IsName("SHOOT"));
        Assert.False(anim.IsTriggerSet("SHOOT"));
        Assert.Equal(9f, arm.LocalEulerAngles.X, 2);
        _host.RunFrames(12);
        // 0.35 s is passed in the frame that reaches 0.4 s (frame 7); 1 s is reached in frame 13
        Assert.Equal(new[] { ("shoot", 7), ("state0", 13) }, hand.Calls);
        Assert.Equal("NORMAL", anim.GetCurrentStateInfo().Name);
        Assert.Empty(_log);
    }

    [Fact]
    public void Time_scale_zero_stops_a_scaled_animator_but_not_an_unscaled_one()
    {
        var (_, a, _, armA) = MakeHand();
        var (_, b, _, armB) = MakeHand();
        b.UpdateMode = AnimationUpdateMode.Unscaled;
        a.Play("SHOOT");
        b.Play("SHOOT");
        _host.RunFrames(2);
        Time.TimeScale = 0f;
        _host.RunFrames(3);
        // Two frames ran before the stop, 0.2 s × 90 = 18 degrees; the unscaled animator goes on
        // for three more, 0.5 s × 90 = 45.
        Assert.Equal(18f, armA.LocalEulerAngles.X, 2);
        Assert.Equal(45f, armB.LocalEulerAngles.X, 2);
        Assert.Equal(0.2f, a.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void Bool_conditions_block_a_trigger_until_they_hold_and_unknown_parameters_are_reported()
    {
        var (_, anim, _, _) = MakeHand();
        anim.SetBool("Ready", false);
        anim.SetTrigger("SHOOT");
        _host.RunFrames(3);
        Assert.Equal("NORMAL", anim.GetCurrentStateInfo().Name);
        Assert.True(anim.IsTriggerSet("SHOOT")); // kept until used
        Assert.False(anim.GetBool("Ready"));
        anim.SetBool("Ready", true);
        _host.RunFrames(1);
        Assert.Equal("SHOOT", anim.GetCurrentStateInfo().Name);

        // Jump is no parameter at all and SHOOT is a trigger, not a bool, so each call adds one
        // message.
        anim.SetTrigger("Jump");
        anim.SetBool("SHOOT", true);
        Assert.Equal(2, _log.Count);
        Assert.Contains("'Jump' does not exist", _log[0]);
    }

    [Fact]
    public void Any_state_transitions_restart_their_state_and_reenabling_restarts_the_default()
    {
        var obj = new SceneObject("Net");
        var shake = new AnimationClip("Shake").SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.5f, 2));
        var c = new AnimatorController().AddTrigger("vibrate");
        var idle = c.AddState("Idle");
        var s = c.AddState("Shake", shake);
        // The transition also applies while Shake itself is playing, so a second trigger starts it
        // again from time 0.
        c.AddAnyStateTransition(s).WhenTrigger("vibrate");
        s.AddTransition(idle).WithExitTime();
        var anim = obj.AddComponent<Animator>();
        anim.Controller = c;
        anim.SetTrigger("vibrate");
        _host.RunFrames(3);
        // 0.3 s of the 0.5 s rise from 1 to 2 gives 1 + 0.6 = 1.6; after the restart, one frame
        // gives 1 + 0.2 = 1.2.
        Assert.Equal(1.6f, obj.Transform.LocalScale.X, 4);
        anim.SetTrigger("vibrate");
        _host.RunFrames(1);
        Assert.Equal(1.2f, obj.Transform.LocalScale.X, 4);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal("Idle", anim.GetCurrentStateInfo().Name);
        Assert.Throws<ArgumentException>(() => s.AddTransition(idle).When(AnimatorConditionMode.Greater, "vibrate"));
    }

    [Fact]
    public void Looping_clips_fire_their_events_once_per_pass()
    {
        var obj = new SceneObject("a");
        var hand = obj.AddComponent<Hand>();
        // With no curve and its last event at 0.25 s, the clip gets its length of 0.5 s
        // explicitly.
        var clip = new AnimationClip("Loop", loop: true) { Length = 0.5f }.AddEvent(0f, "OnPass").AddEvent(0.25f, "OnPass");
        var player = obj.AddComponent<AnimationPlayer>();
        player.AddClip(clip, "loop");
        Assert.True(player.Play("loop"));
        _host.RunFrames(10); // 1 s: passes start at 0, 0.5 and 1.0
        Assert.Equal(new[] { "pass@0", "pass@0.25", "pass@0", "pass@0.25", "pass@0" }, hand.Calls.Select(c => c.what));
        Assert.True(player.IsPlaying("loop"));
    }

    [Fact]
    public void A_clip_player_plays_named_clips_to_their_end()
    {
        var obj = new SceneObject("View");
        var panel = obj.AddComponent<Panel>();
        var child = new SceneObject("Box");
        child.Transform.SetParent(obj.Transform, false);
        child.AddComponent<Panel>();
        var show = new AnimationClip("show")
            .SetCurve("", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 0, 0.4f, 1))
            .SetCurve("Box", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, -100, 0.4f, 0))
            .SetCurve("Box", AnimatedProperty.ColorG, AnimationCurve.Linear(0, 0, 0.4f, 0.5f))
            .SetCurve("", typeof(Panel), nameof(Panel.Glow), AnimationCurve.Linear(0, 0, 0.4f, 4));
        var hide = new AnimationClip("hide").SetCurve("Box", AnimatedProperty.Active, AnimationCurve.Constant(0, 0.2f, 0));
        var player = obj.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.Clip = hide;
        player.AddClip(show, "show");
        Assert.True(player.Play("show"));
        _host.RunFrames(2);
        Assert.True(player.IsPlaying("show"));
        // Half of the 0.4 s has passed, so each curve is at its middle: alpha 0.5, x -50, green
        // 0.25, glow 2. Red stays 1 because only green has a curve.
        Assert.Equal(0.5f, panel.Alpha, 4);
        Assert.Equal(-50f, child.Transform.LocalPosition.X, 3);
        Assert.Equal(0.25f, child.GetComponent<Panel>()!.Color.G, 4);
        Assert.Equal(1f, child.GetComponent<Panel>()!.Color.R);
        Assert.Equal(2f, panel.Glow, 4);
        _host.RunFrames(2);
        Assert.False(player.IsPlaying("show"));
        Assert.Equal(1f, panel.Alpha);
        // Without a name, Play takes the Clip property, here hide. Its constant 0 switches Box off
        // in the first frame, and the player stays busy until 0.2 s is reached in the second.
        Assert.True(player.Play());
        _host.RunFrames(1);
        Assert.False(child.ActiveSelf);
        Assert.True(player.IsPlayingAny);
        _host.RunFrames(1);
        Assert.False(player.IsPlayingAny);
        Assert.False(player.Play("missing"));
        Assert.Contains(_log, l => l.Contains("'missing'"));
        Assert.Throws<ArgumentException>(() => show.SetCurve("", typeof(Panel), "Nothing", AnimationCurve.Linear(0, 0, 1, 1)));
    }

    [Fact]
    public void Instantiated_clip_players_keep_their_clips()
    {
        var obj = new SceneObject("View");
        var player = obj.AddComponent<AnimationPlayer>();
        var clip = new AnimationClip("show").SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 0, 0.2f, 1));
        player.AddClip(clip, "show");
        obj.SetActive(false);
        Assert.True(player.Play("show")); // starts once the object is shown
        obj.SetActive(true);
        Assert.True(player.IsPlaying("show"));
        player.Stop();
        var copy = EngineObject.Instantiate(obj).GetComponent<AnimationPlayer>()!;
        // Removing the clip from the copy must leave the source player's list intact, which shows
        // that each player has its own list.
        copy.RemoveClip("show");
        Assert.Same(clip, player.GetClip("show"));
        Assert.Null(copy.GetClip("show"));
        Assert.True(player.Play("show"));
        _host.RunFrames(1);
        Assert.Equal(0.5f, obj.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void An_event_without_a_receiver_is_reported_once()
    {
        var obj = new SceneObject("a");
        var clip = new AnimationClip("c", loop: true) { Length = 0.2f }.AddEvent(0.1f, "OnRelease");
        var player = obj.AddComponent<AnimationPlayer>();
        player.Clip = clip;
        player.Play();
        // Six frames are 0.6 s, about three passes of 0.2 s, so the event comes up repeatedly and
        // yet only one message may appear.
        _host.RunFrames(6);
        Assert.Single(_log, l => l.Contains("'OnRelease'"));
    }

    [Fact]
    public void Instantiated_animators_keep_their_controller_and_run_on_their_own()
    {
        var (obj, anim, _, _) = MakeHand();
        var copy = EngineObject.Instantiate(obj);
        var copyAnim = copy.GetComponent<Animator>()!;
        // The controller is shared as one object, while current state, triggers and animated
        // targets belong to each animator: the copy turns its own Arm by 0.2 s × 90 = 18 degrees
        // and the source's Arm stays at zero.
        Assert.Same(anim.Controller, copyAnim.Controller);
        copyAnim.SetTrigger("SHOOT");
        _host.RunFrames(2);
        Assert.Equal("SHOOT", copyAnim.GetCurrentStateInfo().Name);
        Assert.Equal("NORMAL", anim.GetCurrentStateInfo().Name);
        Assert.Equal(18f, copy.Transform.Find("Arm")!.LocalEulerAngles.X, 2);
        Assert.Equal(Vector3.Zero, obj.Transform.Find("Arm")!.LocalEulerAngles);
    }
}
