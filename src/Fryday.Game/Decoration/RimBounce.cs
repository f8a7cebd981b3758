using System.Numerics;
using Fryday.Engine;
using Fryday.Engine.Audio;
using Fryday.Engine.Physics;
using Fryday.Game.Bowl;
using Fryday.Game.Kit;

namespace Fryday.Game.Decoration;

/// <summary>
/// Makes a dynamic body on its node bounce off round rims (nodes with a <see cref="CircleEdgeCollider2D"/>): when
/// its shape meets the rim's edge while it moves across it, its velocity is mirrored about the rim's normal there,
/// times <see cref="bounciness"/>. Contacts are triggers only, so the bounce is this behaviour's own.
/// </summary>
public sealed class RimBounce : Behaviour
{
    public float bounciness = 0.8f;
    public AudioClip? bounceSound;

    Rigidbody2D? body;
    Sfx? sfx;

    /// <summary>Bounces so far; may be read at any time.</summary>
    public int Bounces { get; private set; }

    protected override void Start()
    {
        body = Node.GetComponent<Rigidbody2D>();
        sfx = Sfx.Find(App);
    }

    protected override void OnTriggerEnter2D(Node other)
    {
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        var rim = other.GetComponent<CircleEdgeCollider2D>();
        if (rim == null) return;
        var c = other.Position;
        var p = Node.Position;
        var n = new Vector2(p.X - c.X, p.Y - c.Y);
        float d = n.Length();
        if (d <= 0f) return;
        n /= d;
        var s = other.LossyScale;
        bool inside = d < rim.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        var v = body.Velocity;
        float along = Vector2.Dot(v, n);
        // Only a body moving across the rim turns back; one already leaving it goes on.
        if (inside ? along <= 0f : along >= 0f) return;
        body.Velocity = (v - 2f * along * n) * bounciness;
        Bounces++;
        sfx?.PlaySoundEffect(bounceSound);
    }
}
