/*
 * Checks what the UI system sends to its painter for images, panels, buttons and labels. A test
 * builds a small tree under Root, calls System.Draw with a painter, and inspects the recorded
 * calls: their kind, order, colour, rectangle, points or text. The recording painter keeps adding
 * to Calls, so a test that draws again clears the list first. Screen coordinates have y pointing
 * down, and apart from the one test that enlarges the window, a layout unit is one pixel. System
 * here is the UI system inherited from the base class, not the namespace.
 */
using System.Numerics;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

/// <summary>
/// The shared collection name keeps xUnit from running these tests in parallel with others of the
/// same collection.
/// </summary>
[Collection("Runtime")]
public sealed class DrawingTests : UiTest
{
    private readonly RecordingPainter painter = new();

    /// <summary>
    /// The filled part stays attached to its origin edge: a quarter from the right of a 200 px bar
    /// starts at 100 + 200 - 50 = 250, and half from the bottom of a 50 px bar starts at y = 125.
    /// An amount of 1.7 is clamped to a full bar.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.5f, 100f, 100f, 100f, 50f)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, 250f, 100f, 50f, 50f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.5f, 100f, 125f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 0.2f, 100f, 100f, 200f, 10f)]
    [InlineData(FillMethod.Horizontal, 0, 1.7f, 100f, 100f, 200f, 50f)]
    public void Bar_fills_draw_only_the_filled_part(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var bar = Ui.Image(Root, "Bar", UiPlace.Box(100, 100, 200, 50), Color.green);
        bar.type = ImageType.Filled;
        bar.fillMethod = method;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;

        System.Draw(painter);

        var call = Assert.Single(painter.Calls);
        Assert.Equal("FillRect", call.Kind);
        Assert.Equal(new Rect(x, y, w, h), call.Rect);
    }

    [Fact]
    public void A_textured_bar_draws_the_matching_part_of_its_sprite()
    {
        var bar = Ui.Image(Root, "Bar", UiPlace.Box(100, 100, 200, 50), Color.white, new Texture2D(64, 32));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Vertical;
        bar.fillAmount = 0.25f;

        System.Draw(painter);

        var call = Assert.Single(painter.Calls);
        Assert.Equal("DrawTexture", call.Kind);
        Assert.Equal(new Rect(100, 137.5f, 200, 12.5f), call.Rect);
        // Without a set origin the bar fills from the bottom, so the lowest quarter of the 32 px
        // sprite is used, rows 24 to 31. Shrinking the whole sprite into the smaller rectangle
        // would give a source height of 32.
        Assert.Equal(new Rect(0, 24, 64, 8), call.Source);
    }

    /// <summary>
    /// The last two numbers are the signs that offsets from the centre must have in x and y.
    /// Clockwise from the top, a quarter lies to the right (1) and above (-1). 0 leaves an axis
    /// unchecked, as for three quarters, which reach both sides.
    /// </summary>
    [Theory]
    [InlineData(Origin360.Top, true, 0.25f, 1, -1)]
    [InlineData(Origin360.Top, false, 0.25f, -1, -1)]
    [InlineData(Origin360.Bottom, true, 0.25f, -1, 1)]
    [InlineData(Origin360.Right, true, 0.5f, 0, 1)]
    [InlineData(Origin360.Left, false, 0.75f, 0, 0)]
    public void Radial_fills_draw_convex_counter_clockwise_fans_over_the_swept_share(Origin360 origin, bool clockwise, float amount, int sideX, int sideY)
    {
        var dial = Ui.Image(Root, "Dial", UiPlace.Box(100, 100, 300, 200), Color.white);
        dial.type = ImageType.Filled;
        dial.fillMethod = FillMethod.Radial360;
        dial.fillOrigin = (int)origin;
        dial.fillClockwise = clockwise;
        dial.fillAmount = amount;
        var center = new Vector2(250, 200);

        System.Draw(painter);

        var fans = painter.Calls;
        Assert.NotEmpty(fans);
        Assert.All(fans, f => Assert.Equal("FillFan", f.Kind));
        float area = 0f;
        foreach (var fan in fans)
        {
            var p = fan.Points;
            // The fans must begin at the centre, and the swept share may take several of them
            // because each one has to be convex.
            Assert.Equal(center, p[0]);
            for (int i = 0; i < p.Length; i++)
            {
                Assert.InRange(p[i].X, 99.99f, 400.01f);
                Assert.InRange(p[i].Y, 99.99f, 300.01f);
                Assert.True((p[i].X - center.X) * sideX >= -0.01f && (p[i].Y - center.Y) * sideY >= -0.01f, $"{p[i]} is outside the swept side");
                // Two successive edges, wrapping past the last point so that the closing corners
                // are tested too.
                var a = p[(i + 1) % p.Length] - p[i];
                var b = p[(i + 2) % p.Length] - p[(i + 1) % p.Length];
                // y points down, so counter-clockwise on screen turns with a negative cross product.
                Assert.True((a.X * b.Y) - (a.Y * b.X) <= 0.01f, "fan is not convex and counter-clockwise");
            }

            area += MathF.Abs(SignedArea(p));
        }

        // A quarter turn from the middle of an edge covers a quarter of the rectangle, so 0.25
        // gives 15000 square pixels. With the bounds and side checks above, this total exposes
        // missing or doubled pieces.
        Assert.Equal(amount * 300f * 200f, area, 1);
    }

    [Fact]
    public void Hidden_objects_disabled_graphics_and_disabled_canvases_draw_nothing()
    {
        var hidden = Ui.Panel(Root, "Hidden", UiPlace.Box(0, 0, 50, 50), Color.red);
        Ui.Panel(hidden, "Child", UiPlace.Fill(), Color.blue);
        // Deactivating an object hides its whole subtree, so neither red nor blue may appear.
        hidden.gameObject.SetActive(false);
        var off = Ui.Panel(Root, "Off", UiPlace.Box(0, 0, 50, 50), Color.green);
        // Disabling a graphic silences that graphic alone, and its child still draws. This is the
        // one yellow call expected below.
        off.enabled = false;
        Ui.Panel(off, "Kid", UiPlace.Fill(), Color.yellow);
        var other = Ui.Canvas("Other");
        Ui.Panel(other, "X", UiPlace.Fill(), Color.magenta);
        // A disabled canvas, in contrast, takes everything beneath it along.
        other.enabled = false;

        System.Draw(painter);

        Assert.Equal(new[] { Color.yellow }, painter.Calls.Select(c => c.Color));
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_each_tree_parents_first_in_sibling_order()
    {
        // The colours are numbered in the expected drawing order, while the panels are created in
        // another. A2 is made after B but drawn before it, because A's subtree is finished first,
        // and "Top" is made first but drawn last.
        var colors = Enumerable.Range(0, 5).Select(i => new Color(i / 10f, 0f, 0f)).ToArray();
        Ui.Panel(Ui.Canvas("Top", sortingOrder: 2), "T", UiPlace.Fill(), colors[4]);
        var a = Ui.Panel(Root, "A", UiPlace.Fill(), colors[0]);
        Ui.Panel(a, "A1", UiPlace.Fill(), colors[1]);
        Ui.Panel(Root, "B", UiPlace.Fill(), colors[3]);
        Ui.Panel(a, "A2", UiPlace.Fill(), colors[2]);

        System.Draw(painter);

        Assert.Equal(colors, painter.Calls.Select(c => c.Color));
    }

    [Fact]
    public void Buttons_draw_their_state_tint_then_label_then_key_hint()
    {
        var jump = Ui.Button(Root, "Jump", "Jump", UiPlace.Box(100, 100, 200, 60), hotkey: KeyCode.Space);

        System.Draw(painter);
        // The first pair is the button's background and label, the second the box and text of the
        // key hint.
        Assert.Equal(new[] { "FillRect", "DrawText", "FillRect", "DrawText" }, painter.Calls.Select(c => c.Kind));
        Assert.Equal(Ui.ButtonColor, painter.Calls[0].Color);
        Assert.Equal("Jump", painter.Calls[1].Text);
        var hint = painter.Calls[3];
        Assert.Equal("Space", hint.Text);
        // The hint sits in the upper right quarter of the button, which spans 100 to 300 in x and
        // 100 to 160 in y.
        Assert.InRange(hint.Rect.x, 200f, 300f);
        Assert.InRange(hint.Rect.y, 100f, 130f);

        MoveTo(200, 130);
        painter.Calls.Clear();
        System.Draw(painter);
        Assert.Equal(Ui.ButtonColor * jump.highlightedColor, painter.Calls[0].Color);

        // The pointer still rests on the button, so this also shows that the disabled tint takes
        // precedence over the highlight.
        jump.interactable = false;
        painter.Calls.Clear();
        System.Draw(painter);
        Assert.Equal(Ui.ButtonColor * jump.disabledColor, painter.Calls[0].Color);
    }

    [Fact]
    public void A_one_line_label_whose_text_changes_is_laid_out_again_without_allocating()
    {
        // A countdown: a new text every second, each fitting on one line.
        var label = Ui.Label(Root, "Left", "?", UiPlace.Box(0, 0, 400, 60), 20f);
        // Built before the measurement, so that the string formatting isn't counted.
        var texts = Enumerable.Range(0, 12).Select(i => $"{i} s left").ToArray();
        var quiet = new QuietPainter();
        // A warm-up round: one-time costs such as JIT compilation and first-use buffers are paid
        // here and stay out of the measured round.
        foreach (var t in texts)
        {
            label.text = t;
            System.Draw(quiet);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts)
        {
            label.text = t;
            System.Draw(quiet);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the measured round really reached the painter, since drawing nothing would
        // allocate nothing as well.
        Assert.Equal("11 s left", quiet.LastText);
    }

    /// <summary>Draws nothing and records nothing but the last text, so it allocates nothing itself.</summary>
    private sealed class QuietPainter : IUiPainter
    {
        public string LastText { get; private set; } = string.Empty;

        public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
        {
        }

        public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f)
        {
        }

        public void FillFan(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        public void FillCircle(Vector2 center, float radius, Color color)
        {
        }

        public void DrawTexture(Texture2D texture, Rect source, Rect destination, Color tint)
        {
        }

        public void DrawText(string text, Vector2 position, float fontSize, Color color) => LastText = text;

        /// <summary>
        /// Width comes from the layout's own estimate and height is the font size, so no real font
        /// is needed and line breaks are predictable.
        /// </summary>
        public Vector2 MeasureText(string text, float fontSize) => new(TextLayout.EstimateWidth(text, fontSize), fontSize);

        public void PushClip(Rect rect)
        {
        }

        public void PopClip()
        {
        }
    }

    [Fact]
    public void Text_is_placed_in_pixels_by_its_alignment_and_wrapped_with_outline_and_shadow()
    {
        // 1920 x 1080 scales the layout by 1.5, which sets pixel values apart from layout units in
        // the numbers below.
        Host.Platform.FixedWindow.Width = 1920;
        Host.Platform.FixedWindow.Height = 1080;
        Ui.Label(Root, "Title", "Hello", UiPlace.Box(100, 100, 400, 100), 20f, TextAlign.MiddleCenter);
        var note = Ui.Label(Root, "Note", "aaa bbb ccc", UiPlace.Box(0, 300, 40, 100), 10f, TextAlign.LowerRight);
        note.outlineColor = Color.black;
        note.shadowColor = Color.blue;

        System.Draw(painter);

        // Scale 1.5: the title is 30 px high and about 5 x 0.55 x 30 = 82.5 px wide in a 600 x 150 px box at (150, 150).
        var title = painter.Calls[0];
        // Centred: x = 150 + (600 - 82.5) / 2 = 408.75 and y = 150 + (150 - 30) / 2 = 210.
        Assert.Equal(("Hello", 408.75f, 210f, 30f), (title.Text, title.Rect.x, title.Rect.y, title.Rect.height));

        // Skips the title, then keeps only the label's own white text, leaving out the black
        // outline and blue shadow copies.
        var main = painter.Calls.Skip(1).Where(c => c.Color == Color.white).ToList();
        // At 8.25 px a character, "aaa bbb" takes 57.75 px and fits into 60, while the full text
        // would need 90.75.
        Assert.Equal(new[] { "aaa bbb", "ccc" }, main.Select(c => c.Text));
        // Bottom-right in (0, 450, 60, 150) px: lines 15 px high, 17.25 px apart; "ccc" is 24.75 px wide.
        Assert.Equal(60f - 24.75f, main[1].Rect.x, 3);
        Assert.Equal(600f - 15f, main[1].Rect.y, 3);
        Assert.Equal(600f - 15f - 17.25f, main[0].Rect.y, 3);
        // Two lines with eight outline copies each, and one shadow copy for each line.
        Assert.Equal(16, painter.Calls.Count(c => c.Color == Color.black));
        Assert.Equal(2, painter.Calls.Count(c => c.Color == Color.blue));
    }

    /// <summary>
    /// A character is 5.5 px wide at size 10, so the full text needs 60.5 px and "aaa bbb" 38.5.
    /// Widths 40 and 45 thus break alike, and at 10 px only one character fits on a line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", new[] { 200f, 40f, 200f }, new[] { "aaa bbb ccc|", "aaa bbb|ccc|", "aaa bbb ccc|" })]
    [InlineData("aaa bbb ccc", new[] { 40f, 45f, 200f }, new[] { "aaa bbb|ccc|", "aaa bbb|ccc|", "aaa bbb ccc|" })]
    [InlineData("aaa\nbbb", new[] { 200f, 210f, 10f }, new[] { "aaa|bbb|", "aaa|bbb|", "a|a|a|b|b|b|" })]
    public void A_label_whose_box_grows_or_shrinks_wraps_as_if_laid_out_afresh(string text, float[] widths, string[] expected)
    {
        var label = Ui.Label(Root, "Pulsing", text, UiPlace.Box(0, 0, widths[0], 100), 10f);
        // The same label is resized and redrawn, so a layout kept from an earlier width would show
        // up as wrong line breaks.
        for (int i = 0; i < widths.Length; i++)
        {
            label.rectTransform!.sizeDelta = new Vector2(widths[i], 100f);
            painter.Calls.Clear();
            System.Draw(painter);
            Assert.Equal(expected[i], string.Concat(painter.Of("DrawText").Select(c => c.Text + "|")));
        }
    }

    /// <summary>
    /// Shoelace formula over the closed outline. With y pointing down, a counter-clockwise fan
    /// gives a negative result, which is why the caller takes the absolute value.
    /// </summary>
    private static float SignedArea(Vector2[] p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += (a.X * b.Y) - (b.X * a.Y);
        }

        return sum / 2f;
    }
}
