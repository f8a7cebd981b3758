namespace Fryday.Engine.Animation;

/// <summary>The node value an animation track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local x; the anchored x in design units for UI nodes.</summary>
    PositionX,
    /// <summary>Local y; the anchored y in design units for UI nodes.</summary>
    PositionY,
    /// <summary>Local Z rotation in degrees.</summary>
    Rotation,
    /// <summary>Local X and Y scale together.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>The alpha of the node's image and text colours.</summary>
    Alpha,
    /// <summary>Shows the node while the value is above 0.5, hides it otherwise.</summary>
    Active,
}
