namespace Fryday.Engine.Input;

/// <summary>Makes a UI node take the pointer (and block what lies below) without drawing anything.</summary>
public sealed class RaycastBlocker : Component
{
}
