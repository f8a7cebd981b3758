namespace Fryday.Engine.Rendering;

/// <summary>A component that draws: it adds its quads to the frame's list when its node is active.</summary>
public interface IDrawable
{
    void AddTo(DrawList list);
}
