/*
 * Runs a busy scene for many frames and asserts that the steady state allocates no managed memory
 * on the test's thread. Ninety spinning nodes, ten nodes with timers, routines and listeners, one
 * dragged image and one looping sound share a canvas or scene. A local function moves the pointer,
 * steps the app and builds the draw list; it first runs as a warm-up, then between two readings of
 * the allocation counter. The closing assertions prove that the work was really going on, since an
 * idle scene would pass the zero check too.
 */
using System.Collections;
using System.Numerics;
using Fryday.Engine.Audio;
using Fryday.Engine.Input;

namespace Fryday.Engine.Tests.Core;

public class SteadyFrameTests
{
    sealed class Spinner : Behaviour
    {
        protected internal override void Update() => Node.LocalEulerAngles += new Vector3(0, 0, 1);
    }

    /// <summary>
    /// Keeps a repeating call, a delayed call that schedules itself again by name, and two routines going,
    /// and fires an event every frame, as stations do.
    /// </summary>
    sealed class Pulse : Behaviour
    {
        int beats;
        float level;
        /// <summary>
        /// One shared instance, so Timed can yield it repeatedly without creating an object for
        /// each wait.
        /// </summary>
        static readonly WaitForSeconds Wait = new(0.05f);
        readonly ListenerList<float> progress = new();

        public Pulse()
        {
            // The listeners work as a pair: the first stores v and the second adds it again.
            // Update passes half the level, so the level is unchanged; 4 would give v = 2 and then
            // 2 + 2 = 4. It starts at 0 and stays there, as only the invocation matters.
            progress.Add(v => level = v);
            progress.Add(v => level += v);
        }

        protected internal override void Start()
        {
            InvokeRepeating(nameof(Beat), 0.02f, 0.02f);
            Invoke(nameof(Again), 0.03f);
            StartCoroutine(EveryFrame());
            StartCoroutine(Timed());
        }

        protected internal override void Update() => progress.Invoke(level * 0.5f);
        void Beat() => beats++;
        /// <summary>
        /// Schedules its successor from inside its own call, so one call by this name stays pending
        /// instead of the count growing.
        /// </summary>
        void Again() => Invoke(nameof(Again), 0.03f);

        IEnumerator EveryFrame() { while (true) yield return null; }
        IEnumerator Timed() { while (true) yield return Wait; }
    }

    sealed class Drag : Behaviour, IBeginDragHandler, IDragHandler, IPointerExitHandler, IPointerEnterHandler
    {
        public int Drags;
        public void OnBeginDrag(PointerEvent e) { }
        public void OnDrag(PointerEvent e) { Drags++; Node.Rect!.AnchoredPosition += e.Delta; }
        public void OnPointerExit(PointerEvent e) { }
        public void OnPointerEnter(PointerEvent e) { }
    }

    [Fact]
    public void A_steady_frame_with_a_hundred_ticking_behaviours_and_a_drag_allocates_nothing()
    {
        using var g = new TestGame();
        var canvas = g.App.CreateNode("Canvas", null, ui: true);
        canvas.Rect!.SizeDelta = new Vector2(640, 960);
        canvas.LocalScale = new Vector3(1 / 96f);
        for (int i = 0; i < 100; i++)
        {
            var n = g.App.CreateNode("Item" + i, canvas, ui: true);
            n.AddComponent(new Image());
            n.Rect!.AnchoredPosition = new Vector2(i * 3 - 150, 0);
            // Indices 0, 10, ... 90 get a Pulse, which makes 10 of them and 90 Spinners.
            n.AddComponent(i % 10 == 0 ? new Pulse() : new Spinner());
        }
        var held = g.App.CreateNode("Held", canvas, ui: true);
        held.AddComponent(new Image());
        var drag = held.AddComponent(new Drag()) as Drag;
        var speaker = g.App.CreateNode("Speaker").AddComponent<AudioSource>();
        speaker.Clip = new AudioClip("Sounds/sizzle", new float[500], 1000);
        speaker.Loop = true;
        speaker.Play();

        var at = new Vector2(320, 480);
        g.App.Input.PointerDown(at);
        // Moves the pointer by (2, 1) and (-1, 1) in turn, so it shifts in each frame and keeps
        // the drag fed. Over 420 frames it goes from (320, 480) to (530, 900).
        void Frame(int i)
        {
            at += new Vector2(i % 2 == 0 ? 2 : -1, 1);
            g.App.Input.PointerMove(at);
            g.App.Step(TestGame.Frame);
            g.App.Draw.Build();
        }

        // Warm-up: first-use costs such as growing buffers and starting the routines must fall
        // before the first reading, or they would count as steady-state allocation.
        for (int i = 0; i < 120; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // There are 120 + 300 = 420 pointer moves; the margin leaves room for the moves used up
        // before dragging starts.
        Assert.True(drag!.Drags > 400);
        Assert.True(speaker.IsPlaying);
        // Ten Pulses with one repeating and one self-renewing call give 20, and their two endless
        // routines give 20 as well. A higher count would mean leaked entries.
        Assert.Equal(20, g.App.Invoker.Count);
        Assert.Equal(20, g.App.Routines.Count);
    }
}
