using System.Numerics;

namespace Engine.Simulation;

/// <summary>
/// What the physics system keeps for one <see cref="Rigidbody"/> between and across fixed steps: the component's
/// velocities while it has no simulated body, what is pending for the next step (forces, moves, mass, sleep), and the poses the
/// system compares against to tell its own writes from the game's. Written by the component's setters and by
/// <see cref="PhysicsSystem"/>, read nowhere else. A struct held in a field of the component, so reading it costs
/// what the loose fields cost; always reach it through that field, never through a copy.
/// </summary>
internal struct RigidbodyStepState
{
    /// <summary>The velocities while the component has no simulated body (before it joins the world, after it left).</summary>
    public Vector3 Velocity, AngularVelocity;

    /// <summary>Force gathered since the last step (newtons); applied and cleared by the next step.</summary>
    public Vector3 Force;

    /// <summary>A <c>MovePosition</c>/<c>MoveRotation</c> target the next step moves the body to, then clears.</summary>
    public Vector3? MovePosition;
    public Quaternion? MoveRotation;

    /// <summary>The pose the system last wrote to the transform (or read from it); a different transform pose is the game's move.</summary>
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    /// <summary>Mass or shapes changed: the body's mass and inertia are recomputed before the next step.</summary>
    public bool MassDirty;

    /// <summary><c>Sleep()</c> was called before the body joined the world; it starts asleep when it joins.</summary>
    public bool SleepRequested;

    /// <summary>Where the last step took a kinematic body; a transform still there was not moved by the game.</summary>
    public Vector3 KinematicPosition;
    public Quaternion KinematicRotation;

    /// <summary>The last step moved the kinematic body by a <c>MovePosition</c>/<c>MoveRotation</c> (the transform follows it).</summary>
    public bool KinematicMoved;

    /// <summary>The body's position when the step began (the start of a continuous sweep).</summary>
    public Vector3 StepStart;

    /// <summary>The body had a contact in the last step.</summary>
    public bool Touching;

    /// <summary>
    /// A sync between steps moved a kinematic body to its transform; <see cref="SyncedFrom"/> and
    /// <see cref="SyncedFromRotation"/> keep the pose it had before, so the next step still sweeps from there.
    /// </summary>
    public bool Synced;
    public Vector3 SyncedFrom;
    public Quaternion SyncedFromRotation;
}
