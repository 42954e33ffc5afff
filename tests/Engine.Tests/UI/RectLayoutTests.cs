/*
 * Checks that anchors, pivots and offsets turn into the right rectangles. One theory builds a
 * single panel under the canvas, resizes the window and compares the result in window pixels. The
 * other test nests panels, a plain transform and a hand-set rect, and compares them in the
 * canvas's own units. Both start from the Root canvas that UiTest builds and end in AssertRect. Y
 * grows downwards throughout.
 */
using System.Numerics;
using SkyMech.Engine.UI;

namespace SkyMech.Engine.Tests.UI;

/// <summary>
/// xUnit runs classes that share a collection name one after another, so this class does not
/// overlap with the other "Runtime" tests.
/// </summary>
[Collection("Runtime")]
public sealed class RectLayoutTests : UiTest
{
    /// <summary>
    /// Columns are window width and height, preset, position, size and expected pixels. The scale
    /// that fits the rows is the smaller of width / 1280 and height / 720. BottomRight at 1000 x
    /// 1000 ends at (1280 - 10) * 0.78125 = 992.1875, and less the width of 78.125 that gives x =
    /// 914.0625. On a stretched axis the size is added to the parent's: 1280 - 20 = 1260.
    /// </summary>
    public static TheoryData<int, int, AnchorPreset, Vector2, Vector2, Rect> Placements => new()
    {
        // 1280 x 720: one pixel per unit.
        { 1280, 720, AnchorPreset.TopLeft, new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { 1280, 720, AnchorPreset.BottomRight, new(-10, -20), new(100, 50), new Rect(1170, 650, 100, 50) },
        { 1280, 720, AnchorPreset.Center, new(30, -40), new(200, 100), new Rect(570, 270, 200, 100) },
        { 1280, 720, AnchorPreset.StretchAll, Vector2.Zero, new(-20, -20), new Rect(10, 10, 1260, 700) },
        { 1280, 720, AnchorPreset.StretchTop, new(0, 5), new(-20, 60), new Rect(10, 5, 1260, 60) },
        { 1280, 720, AnchorPreset.Right, new(-10, 0), new(100, 50), new Rect(1170, 335, 100, 50) },
        // 1920 x 1080: the same layout, 1.5 pixels per unit.
        { 1920, 1080, AnchorPreset.Center, Vector2.Zero, new(200, 100), new Rect(810, 465, 300, 150) },
        { 1920, 1080, AnchorPreset.BottomRight, new(-10, -20), new(100, 50), new Rect(1755, 975, 150, 75) },
        // Square window: the canvas is 1280 x 1280 units at 0.78125 px each; centred stays centred, corners follow corners.
        { 1000, 1000, AnchorPreset.Center, Vector2.Zero, new(200, 100), new Rect(421.875f, 460.9375f, 156.25f, 78.125f) },
        { 1000, 1000, AnchorPreset.BottomRight, new(-10, -20), new(100, 50), new Rect(914.0625f, 945.3125f, 78.125f, 39.0625f) },
        // Ultra-wide: scale 1, the canvas is 2560 units wide.
        { 2560, 720, AnchorPreset.TopRight, new(-10, 10), new(100, 50), new Rect(2450, 10, 100, 50) },
        { 2560, 720, AnchorPreset.Center, Vector2.Zero, new(200, 100), new Rect(1180, 310, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_and_pivot_place_the_rect_in_window_pixels(int width, int height, AnchorPreset preset, Vector2 position, Vector2 size, Rect expected)
    {
        // Built while the window still has its starting size, so the expected values can only come
        // out if the rect is worked out again after the resize.
        var panel = Ui.Panel(Root, "P", preset, size, Color.white, position);
        // Resized after building: nothing may be cached from the old size.
        Host.Platform.FixedWindow.Width = width;
        Host.Platform.FixedWindow.Height = height;

        AssertRect(expected, panel.rectTransform!.GetScreenRect());
    }

    [Fact]
    public void Children_lay_out_inside_the_parent_rect_and_plain_transforms_pass_it_through()
    {
        var parent = Ui.Panel(Root, "Parent", UiPlace.Box(100, 100, 400, 200), Color.white);
        var inset = Ui.Panel(parent, "Inset", UiPlace.Fill(10), Color.white);
        // A plain transform between two rects. "Right" must still anchor to Parent's box, x
        // 100..500: its right edge is 500 - 5 = 495, so x = 445, and it is centred on y = 200.
        var group = new GameObject("Group", parent.transform);
        var right = Ui.Panel(group.transform, "Right", AnchorPreset.Right, new(50, 20), Color.white, new(-5, 0));
        var custom = Ui.Create(parent, "Custom", UiPlace.Center(80, 40));
        // These assignments replace the centred placement given to Create. The size follows from
        // the anchor span plus sizeDelta: 200 - 20 = 180 wide and 200 - 40 = 160 high. With the
        // pivot on the bottom edge at y = 294, the top is 294 - 160 = 134.
        custom.anchorMin = new(0.25f, 0f);
        custom.anchorMax = new(0.75f, 1f);
        custom.pivot = new(0f, 1f);
        custom.sizeDelta = new(-20, -40);
        custom.anchoredPosition = new(4, -6);

        AssertRect(new Rect(110, 110, 380, 180), inset.rectTransform!.GetReferenceRect());
        AssertRect(new Rect(445, 190, 50, 20), right.rectTransform!.GetReferenceRect());
        // Anchors span x 200..400, y 100..300; pivot (0,1) sits on (200,300) + (4,-6).
        AssertRect(new Rect(204, 134, 180, 160), custom.GetReferenceRect());
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Compares each value after rounding to three decimals, which absorbs float error from
        // fractional scales. The first mismatch ends the test, so a wrong x hides a wrong height.
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }
}
