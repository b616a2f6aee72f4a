/*
 * Guards against garbage made by every frame once a scene has settled. It builds a scene that
 * mixes laid-out texts, world texts, a looping tween, a blinking child and an immediate button,
 * runs it until caches are filled, then compares the thread's allocated bytes before and after a
 * further run. A font measurer that allocates and counts its calls makes needless text measuring
 * show up in both checks.
 */
using System.Numerics;
using Wrenmark.Engine.Gui;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Tests.UI;
using Wrenmark.Engine.Text;
using Wrenmark.Engine.Tweening;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;
using ImmediateControls = Wrenmark.Engine.Gui.Gui;
using UiText = Wrenmark.Engine.UI.Text;

namespace Wrenmark.Engine.Tests;

public sealed class SteadyFrameTests : UiTest
{
    /// <summary>Measures as a window's font does, through a call that allocates each time.</summary>
    private sealed class AllocatingMetrics : IFontMetrics
    {
        private readonly ApproximateFontMetrics _inner = new();
        public int Calls;

        public Vector2 Measure(string text, float fontSize, bool bold = false)
        {
            Calls++;
            var widest = 0f;
            // Split allocates an array on each call, so even one repeated measurement breaks the
            // zero-byte check. The width is that of the widest line.
            foreach (var line in text.Split('\n')) widest = MathF.Max(widest, _inner.Measure(line, fontSize, bold).X);
            return new Vector2(widest, _inner.Measure("Ag", fontSize).Y);
        }
    }

    /// <summary>Switches its object's child on and off, as a hen's eyelid blinks.</summary>
    private sealed class Blink : Component
    {
        public GameObject? Lid;
        /// <summary>
        /// On for one frame in three, so the measured 120 frames hold 40 frames with the lid shown
        /// and many switches both ways.
        /// </summary>
        protected internal override void Update() => Lid!.SetActive(Engine.Time.FrameCount % 3 == 0);
    }

    [Fact]
    public void A_settled_frame_with_texts_layouts_motion_and_switching_allocates_nothing()
    {
        var metrics = new AllocatingMetrics();
        // Set before the texts are made, so that their measurements go through the counting
        // measurer.
        FontMetrics.Current = metrics;

        var canvas = MakeCanvas();
        var panel = Box(canvas, "Panel", Vector2.Zero, new Vector2(400, 600));
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        foreach (var words in new[] { "Coins 1000", "A label long enough to wrap onto a second line", "two\nlines" })
        {
            var text = Box(group, "Label", Vector2.Zero, new Vector2(300, 80)).AddComponent<UiText>();
            text.Value = words;
        }
        ImageBox(group, "Picture", Vector2.Zero, new Vector2(100, 100));

        new GameObject("Main Camera").AddComponent<Camera>();
        var hen = new GameObject("Hen");
        var counter = new GameObject("Counter", hen.Transform).AddComponent<TextMesh>();
        counter.Text = "12\neggs";
        var lid = new GameObject("Lid", hen.Transform);
        lid.AddComponent<TextMesh>().Text = "-";
        hen.AddComponent<Blink>().Lid = lid;
        new LoopTween(2f, phase => hen.Transform.LocalScale = new Vector3(1 + 0.03f * phase, 1, 1), owner: hen).Play();

        ImmediateGui.For(Runtime).Draw += () => ImmediateControls.Button(new RectF(10, 10, 40, 40), "+");

        // First frames may allocate while layouts, measurements and buffers are built; they run
        // before the counters are read.
        Host.Step(60);
        var measured = metrics.Calls;
        // Counts this thread only, so work on other threads cannot disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(120);
        // Read before the assertions, which may allocate themselves.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Unchanged texts are measured once, not every frame.
        Assert.Equal(measured, metrics.Calls);
        // Shows that the scene was really drawn, as an empty frame would also allocate nothing.
        // The text "12\neggs" reaches the draw list as separate lines.
        Assert.Contains(Host.Draw.Commands, c => c.Text == "eggs");
    }
}
