namespace Fryday.Engine;

/// <summary>An axis-aligned rectangle with its origin at the bottom-left (y up).</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public float XMax => X + W;
    public float YMax => Y + H;
    public bool Contains(float x, float y) => x >= X && x <= X + W && y >= Y && y <= Y + H;
}
