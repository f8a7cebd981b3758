using System.Numerics;
using Fryday.Engine;

namespace Fryday.Game.Frying;

/// <summary>
/// Jiggles its node around its rest position: each movement goes out to a random offset (at most
/// <see cref="distance"/> on each axis) and back, shaped by <see cref="curve"/>, in <see cref="speed"/> seconds.
/// <see cref="StopWiggle"/> stretches the movements until they take 4 s and then stops the node where it is.
/// </summary>
public sealed class Wiggle : Behaviour
{
    /// <summary>Seconds between two steps of the speed change.</summary>
    public const float SpeedStepPeriod = 0.035f;
    public const float SpeedStep = 0.1f;
    /// <summary>The movement time at which a stopping wiggle comes to rest.</summary>
    public const float StopSpeed = 4f;

    /// <summary>Shapes each out-and-back movement: time fraction to value, both 0 to 1.</summary>
    public Curve curve = new();
    /// <summary>Largest offset from the rest position on each axis (local units).</summary>
    public Vector3 distance;
    /// <summary>Seconds of one out-and-back movement; larger is slower.</summary>
    public float speed = 1f;
    /// <summary>Wiggling is on; set in the scene, it wiggles from scene start.</summary>
    public bool canWiggle;

    Vector3 startPos;
    Vector3 toPos;
    double timeStart;
    float targetSpeed;

    /// <summary>The rest position (local), taken by <see cref="StartWiggle"/>.</summary>
    public Vector3 RestPosition => startPos;

    protected override void Start()
    {
        Setup();
        if (canWiggle) StartWiggle();
    }

    /// <summary>Takes the node's current local position as its rest and starts wiggling. Any time after the node woke.</summary>
    public void StartWiggle()
    {
        Setup();
        InvokeRepeating(nameof(AttainTargetSpeed), SpeedStepPeriod, SpeedStepPeriod);
        canWiggle = true;
    }

    /// <summary>Slows the wiggle down, 0.1 s longer per movement every 0.035 s, until it stops at 4 s.</summary>
    public void StopWiggle() => InvokeRepeating(nameof(ReleaseSpeed), SpeedStepPeriod, SpeedStepPeriod);

    void Setup()
    {
        startPos = Node.LocalPosition;
        RandomToPos();
        targetSpeed = speed;
        if (canWiggle) InvokeRepeating(nameof(AttainTargetSpeed), SpeedStepPeriod, SpeedStepPeriod);
    }

    void RandomToPos()
    {
        var r = App.Random;
        float ux = r.Range(-1f, 1f), uy = r.Range(-1f, 1f), uz = r.Range(-1f, 1f);
        toPos = startPos + new Vector3(ux * distance.X, uy * distance.Y, uz * distance.Z);
        timeStart = App.Clock.Time;
    }

    protected override void Update()
    {
        if (!canWiggle) return;
        float t = (float)((App.Clock.Time - timeStart) / speed);
        // Past the end (or no time at all to move in): pick the next target and stay put this frame.
        if (!(t <= 1f))
        {
            RandomToPos();
            return;
        }
        float a = curve.Evaluate(t);
        Node.LocalPosition = t < 0.5f
            ? startPos + (toPos - startPos) * Math.Clamp(2 * a, 0f, 1f)
            : toPos + (startPos - toPos) * Math.Clamp(2 * (a - 0.5f), 0f, 1f);
    }

    void AttainTargetSpeed()
    {
        if (speed > targetSpeed) speed -= SpeedStep;
        else
        {
            CancelInvoke(nameof(AttainTargetSpeed));
            speed = targetSpeed;
        }
    }

    void ReleaseSpeed()
    {
        if (speed < StopSpeed) speed += SpeedStep;
        else
        {
            CancelInvoke(nameof(ReleaseSpeed));
            canWiggle = false;
            speed = StopSpeed;
        }
    }
}
