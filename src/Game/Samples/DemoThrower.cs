using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Samples;

/// <summary>Throws the ball at the target again and again: a velocity change on a ballistic arc.</summary>
public sealed class DemoThrower : Component
{
    public Rigidbody? Ball;
    public Vector3 Target;
    public Vector3 From = new(0, 1f, 3.6f);
    public float FlightTime = 1.05f;
    public float Interval = 2.6f;
    /// <summary>How far a throw may stray from the target, so some hit the rim.</summary>
    public float Spread = 0.12f;

    public int Throws { get; private set; }

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        yield return new WaitForSeconds(0.3f);
        while (Ball != null)
        {
            Throw();
            yield return new WaitForSeconds(Interval);
        }
    }

    /// <summary>Puts the ball at the start and gives it the velocity that reaches the target after the flight time.</summary>
    public void Throw()
    {
        if (Ball == null) return;
        var aim = Target;
        if (Throws > 0)
            aim += new Vector3(EngineRandom.Range(-Spread, Spread), 0, EngineRandom.Range(-Spread, Spread));
        Ball.Transform.Position = From;
        Ball.Velocity = Vector3.Zero;
        Ball.AngularVelocity = Vector3.Zero;
        var v = (aim - From) / FlightTime - 0.5f * Physics.Gravity * FlightTime;
        Ball.AddForce(v, ForceMode.VelocityChange);
        Ball.AngularVelocity = new Vector3(-8f, 0, 0);
        Throws++;
    }
}
