namespace Fryday.Engine.Physics;

/// <summary>Kinematic bodies are moved only by code; dynamic ones by gravity, forces and their velocities.</summary>
public enum BodyType { Kinematic, Dynamic }
