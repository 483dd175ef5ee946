namespace Engine;

/// <summary>World: particles stay where they were emitted. Local: they move with the effect's object.</summary>
public enum SimulationSpace { World, Local }
