/*
 * Measures that the tween and animation systems allocate no managed memory once they are running.
 * It sets up 200 endless tweens and 10 animators, lets the host run some frames, then updates the
 * two systems directly and compares the thread's allocation counter.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public sealed class SteadyStateAllocationTests : EngineTestBase
{

    [Fact]
    public void Running_tweens_and_animators_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        host.Start();
        var clip = new AnimationClip("spin", loop: true)
            .SetCurve("", AnimatedProperty.LocalRotationY, AnimationCurve.Linear(0, 0, 1, 360))
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.EaseInOut(0, 0, 1, 2));
        var controller = new AnimatorController().AddTrigger("go");
        var idle = controller.AddState("Idle", clip);
        idle.AddTransition(controller.AddState("Other", clip)).WhenTrigger("go");
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("t" + i);
            // Endless loops keep the tweens alive through the whole measurement, so the ending of
            // a tween is not part of it.
            Tween.Move(o, new Vector3(i, 1, 0), 0.5f).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.PingPong);
            Tween.LocalRotate(o.Transform, new Vector3(0, 90, 0), 0.7f).SetLoops(-1);
            if (i % 10 == 0) o.AddComponent<Animator>().Controller = controller;
        }
        // Start values, first-use buffers and other one-time allocations should happen in these
        // frames, before counting begins.
        host.RunFrames(10);
        var tweens = EngineLoop.FindSystem<TweenSystem>()!;
        var animation = EngineLoop.FindSystem<AnimationSystem>()!;
        // The counter covers this thread only, so work on other threads does not disturb it. Both
        // systems are looked up beforehand to keep the lookup out of the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            tweens.Update();
            animation.Update();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
