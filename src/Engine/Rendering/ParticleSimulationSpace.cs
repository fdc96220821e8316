namespace Engine.Rendering;

/// <summary>Whether live particles stay where they were emitted or move with their system.</summary>
public enum ParticleSimulationSpace
{
    World,
    Local,
}
