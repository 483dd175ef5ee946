/*
 * Checks how UI elements get their place and size from anchors, pivot, offset and size, and what
 * the canvas then draws. A test builds elements under Root, runs a frame with Host.Step, and reads
 * either the transforms or DrawList2D.Current. Three spaces meet here: canvas units for sizes and
 * offsets, screen pixels with y up for transform positions, and render pixels with y down for draw
 * lists. Screen and the draw list are static state, so these tests belong to the Host collection.
 */
using System.Numerics;

namespace Engine.Tests.UI;

[Collection("Host")]
public sealed class LayoutTests : UIFixture
{
    // Canvas 720 × 1560 units on a 450 × 975 screen: screen = canvas × 0.625.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 225, 487.5f, 100, 50)]         // centred
    [InlineData(1, 1, 1, 1, 1, 1, -20, -30, 200, 80, 437.5f, 956.25f, 200, 80)]                   // top right corner
    [InlineData(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -100, 225, 487.5f, 680, 1460)]                // stretched, inset
    [InlineData(0, 0, 1, 0, 0.5f, 0, 0, 50, -100, 60, 225, 31.25f, 620, 60)]                     // bar along the bottom
    [InlineData(0.25f, 0.75f, 0.25f, 0.75f, 0, 0, 10, -10, 100, 100, 118.75f, 725, 100, 100)]    // pivot at its corner
    public void Anchors_pivot_offset_and_size_place_the_pivot_in_screen_pixels(float minX, float minY, float maxX, float maxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float screenX, float screenY, float width, float height)
    {
        // The anchor point plus the offset gives the pivot, so the top right row is (720 - 20,
        // 1560 - 30) × 0.625 = (437.5, 956.25). Where the anchors differ, the size is added to the
        // span between them: 720 - 40 = 680.
        var rt = Element("E", Root, new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        Host.Step();
        Near(new Vector2(screenX, screenY), XY(rt.Transform.Position));
        // Size stays in canvas units although the position is in screen pixels.
        Near(new Vector2(width, height), rt.Size);
        var r = rt.ScreenRect;
        // The rect's corner lies pivot × size back from the pivot, scaled to pixels; in the top
        // right row that is 437.5 - 200 × 0.625 = 312.5.
        Near(new Vector2(screenX - pivotX * width * 0.625f, screenY - pivotY * height * 0.625f), new Vector2(r.X, r.Y));
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rect()
    {
        var parent = Element("Panel", Root, Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 80));
        // Zero anchors mean the lower left corner of the panel, not of the canvas.
        var child = Element("Icon", parent.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20));
        Host.Step();
        // The panel spans canvas x 500..700, y 1450..1530; the icon's corner is 10 units in from the panel's.
        Near(new Vector2(510, 1460) * 0.625f, XY(child.Transform.Position));
    }

    [Fact]
    public void The_canvas_rect_follows_the_resolution_and_the_elements_follow_their_anchors()
    {
        var stretched = Element("Back", Root, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40));
        // Hung from the middle of the top edge: (360, 1560 - 20) × 0.625 gives y 962.5, and with a
        // canvas 1280 high, 1260 × 0.625 gives 787.5.
        var top = Element("Title", Root, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -20), new(100, 100));
        Host.Step();
        Near(new Vector2(680, 1520), stretched.Size);
        Near(new Vector2(225, 962.5f), XY(top.Transform.Position));

        // A shorter window, the game keeping 720 wide: the canvas is 720 × 1280.
        Screen.SetWindowSize(450, 800);
        Screen.SetResolution(720, 1280, false);
        Host.Step();
        Near(new Vector2(720, 1280), Canvas.Size);
        Near(new Vector2(680, 1240), stretched.Size);
        Near(new Vector2(225, 787.5f), XY(top.Transform.Position));
    }

    [Theory]
    [InlineData(450, 975, 720, 1560, 0, 1, 720, 1560)]
    [InlineData(450, 975, 720, 1560, 1, 1, 720, 1560)]
    [InlineData(450, 975, 1080, 2340, 0, 1.5f, 720, 1560)]    // a sharper target: same layout, more pixels
    [InlineData(500, 975, 1080, 1560, 0, 1.5f, 720, 1040)]    // wider than the reference, fitted by width
    [InlineData(500, 975, 1080, 1560, 1, 1, 1080, 1560)]      // ... or by height
    public void The_scale_factor_fits_the_reference_resolution(int screenW, int screenH, int renderW, int renderH, float match,
        float scaleFactor, float canvasW, float canvasH)
    {
        Screen.SetWindowSize(screenW, screenH);
        Screen.SetResolution(renderW, renderH, false);
        Canvas.MatchWidthOrHeight = match;
        // The factor is render pixels per canvas unit, not screen pixels: 1080 / 720 = 1.5, and
        // the canvas height is then 1560 / 1.5 = 1040. No frame runs between the settings and the
        // reads, so the values must be current when read.
        Assert.Equal(scaleFactor, Canvas.ScaleFactor, 4);
        Near(new Vector2(canvasW, canvasH), Canvas.Size, 0.01f);
        Assert.Equal(new Rect(0, 0, screenW, screenH), Canvas.PixelRect);
        Near(new Vector2(canvasW, canvasH), Canvas.ScreenToCanvas(new Vector2(screenW, screenH)), 0.01f);
        // The point is off the diagonal because the two axes may scale differently: in the fourth
        // row 720 / 500 across but 1040 / 975 up.
        Near(new Vector2(screenW / 2f, screenH / 4f), Canvas.CanvasToScreen(Canvas.ScreenToCanvas(new Vector2(screenW / 2f, screenH / 4f))));
        // Screen y runs up and render y runs down, so screen y 0 is the last render row, renderH.
        Near(new Vector2(renderW / 2f, renderH), Canvas.ScreenToRender(new Vector2(screenW / 2f, 0)));
    }

    [Fact]
    public void A_moved_element_stays_where_it_was_put_until_its_layout_values_change()
    {
        var rt = Box("Icon", Root, 50, 50, new(100, 0));
        Host.Step();
        // Written straight to the transform. Layout must not put the element back at its anchors
        // while neither its layout values nor its parent's rect change.
        rt.Transform.Position = new Vector3(40, 60, 0);
        Host.Step(3);
        Near(new Vector2(40, 60), XY(rt.Transform.Position));

        rt.AnchoredPosition = new Vector2(0, 100);
        Near(new Vector2(225, 487.5f + 62.5f), XY(rt.Transform.Position)); // at once, not only at the next frame

        rt.Transform.Position = new Vector3(40, 60, 0);
        Host.Step();
        Screen.SetResolution(720, 1440, false); // the parent's rect changes: the anchors place it again
        Host.Step();
        // The canvas is now 1440 high on a window still 975 high, so 0.625 no longer holds for y
        // and the expected place goes through CanvasToScreen. The offset of 100 from the centre at
        // 720 still counts.
        Near(Canvas.CanvasToScreen(new Vector2(360, 720 + 100)), XY(rt.Transform.Position));
    }

    [Fact]
    public void Reparenting_keeps_an_element_where_it_is()
    {
        var left = Element("Left", Root, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(200, 200));
        var right = Element("Right", Root, new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(300, 300));
        var icon = Box("Icon", left.Transform, 40, 40);
        Host.Step();
        var before = icon.Transform.Position;
        // The new parent's rect differs in place and size from the old one, yet that alone must
        // not make layout place the icon by its anchors again.
        icon.Transform.SetParent(right.Transform, true);
        Host.Step(2);
        Near(XY(before), XY(icon.Transform.Position));

        icon.PlaceAtAnchors(); // asked for: the centre of its new parent
        // The right panel's pivot is the middle of its right edge, so its centre lies half its
        // width, 150 units, to the left.
        Near(XY(right.Transform.Position) + new Vector2(-150, 0) * 0.625f, XY(icon.Transform.Position));
    }

    [Fact]
    public void A_template_copy_placed_by_code_before_its_first_frame_keeps_that_place()
    {
        // The coin flight: copy an icon into the counter and put it at the player's screen point at once.
        var counter = Element("Counter", Root, Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(300, 100));
        var icon = TestContent.Template("""
            { "name": "Icon", "components": [
              { "type": "RectTransform", "AnchorMin": [1, 0.5], "AnchorMax": [1, 0.5], "Pivot": [0.5, 0.5], "SizeDelta": [64, 64] },
              { "type": "Image" } ] }
            """);
        Host.Step();
        var copy = Host.Scene.Instantiate(icon, counter.Transform);
        // Set before any layout of the copy. If the first frame placed it by its anchors, it would
        // land on the counter's right edge, at canvas (710, 1500) or screen (443.75, 937.5).
        copy.Transform.Position = new Vector3(200, 300, 12);
        Host.Step();
        Near(new Vector2(200, 300), XY(copy.Transform.Position));
    }

    [Fact]
    public void Scale_and_turn_of_a_parent_carry_its_children_about_its_pivot()
    {
        var parent = Box("Parent", Root, 300, 300);
        var child = Box("Child", parent.Transform, 40, 20, new(100, 0));
        child.SceneObject.AddComponent<Image>();
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Host.Step();
        // Only the child has an Image, so the one quad is the child's.
        var q = Assert.Single(DrawList2D.Current.Quads);
        // Half scale halves both the child's offset, 100 to 50, and its size, 40 × 20 to 20 × 10.
        // The render target is 720 × 1560 here, so canvas units and render pixels have the same
        // size.
        Near(new Vector2(360 + 50, 780), q.Center);
        Near(new Vector2(20, 10), q.Size);
        Assert.Equal(0, q.RotationDegrees, 3);

        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise on the screen
        Host.Step();
        q = Assert.Single(DrawList2D.Current.Quads);
        // The turn carries the offset (100, 0) to (0, 100), which is up on the canvas and so a
        // smaller y on the render target.
        Near(new Vector2(360, 780 - 100), q.Center);
        Assert.Equal(-90, q.RotationDegrees, 3); // clockwise degrees on the y-down render target
        // The turned child is 20 wide and 40 high, so 15 units up from its centre is inside (half
        // is 20) and 15 units sideways is outside (half is 10).
        Assert.True(child.ContainsScreenPoint(Canvas.CanvasToScreen(new Vector2(360, 780 + 100 + 15))));
        Assert.False(child.ContainsScreenPoint(Canvas.CanvasToScreen(new Vector2(360 + 15, 780 + 100))));
    }

    [Fact]
    public void The_canvas_draws_active_images_and_texts_depth_first_in_child_order()
    {
        // The red value serves as a label: reading it back from the draw list tells which element
        // was drawn and when.
        static Color C(float r) => new(r, 0, 0, 1);
        var a = Box("A", Root, 100, 100);
        a.SceneObject.AddComponent<Image>().Color = C(0.1f);
        var a1 = Box("A1", a.Transform, 50, 50);
        a1.SceneObject.AddComponent<Image>().Color = C(0.2f);
        var label = a1.SceneObject.AddComponent<Text>();
        label.Value = "a1"; label.Color = C(0.3f);
        var hidden = Box("A2", a.Transform, 50, 50);
        hidden.SceneObject.AddComponent<Image>().Color = C(0.9f);
        hidden.SceneObject.SetActive(false);
        var b = Box("B", Root, 100, 100);
        // On B the Text is added before the Image, so it must also be drawn first: components of
        // one element follow the order they were added.
        var bText = b.SceneObject.AddComponent<Text>();
        bText.Value = "b"; bText.Color = C(0.4f);
        b.SceneObject.AddComponent<Image>().Color = C(0.5f);
        var off = b.SceneObject.AddComponent<Image>();
        off.Color = C(0.8f); off.Enabled = false;
        var clear = Box("Clear", Root, 100, 100).SceneObject.AddComponent<Image>();
        // A fully transparent image is left out of the list, as are the disabled one and the one
        // on the inactive element.
        clear.Color = Color.Clear;

        Host.Step();
        var list = DrawList2D.Current;
        // Order ties quads and texts into one sequence, each entry holding a kind and an index
        // into that kind's list. The query is lazy, so it must be read before the next frame
        // changes the list.
        var drawn = list.Order.Select(e => e.Kind == DrawList2D.Kind.Quad ? list.Quads[e.Index].Color.R : list.Texts[e.Index].Color.R);
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f }, drawn);

        // Switching A off takes its child A1 with it, leaving only B's two entries.
        a.SceneObject.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { 0.4f, 0.5f }, list.Order.Select(e => e.Kind == DrawList2D.Kind.Quad ? list.Quads[e.Index].Color.R : list.Texts[e.Index].Color.R));
    }

    [Fact]
    public void A_hidden_element_is_laid_out_so_it_is_in_place_when_shown()
    {
        var panel = Box("Panel", Root, 400, 400);
        panel.SceneObject.SetActive(false);
        var icon = Element("Icon", panel.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50));
        // The resolution changes while the panel is inactive, so the icon's place is right only if
        // hidden elements are laid out too. The panel's top right corner is 200 units from the new
        // centre (360, 720).
        Screen.SetResolution(720, 1440, false);
        Host.Step();
        Near(Canvas.CanvasToScreen(new Vector2(360 + 200, 720 + 200)), XY(icon.Transform.Position));
    }

    [Fact]
    public void A_text_box_carries_its_runs_alignment_outline_and_scale()
    {
        var rt = Element("Place", Root, new(0, 1), new(0, 1), new(0, 1), new(20, -20), new(200, 100));
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = "<size=55>2</size>nd"; text.RichText = true; text.FontSize = 30;
        text.Alignment = TextAlign.Left; text.OutlineWidth = 3;
        rt.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        Host.Step();
        var t = Assert.Single(DrawList2D.Current.Texts);
        // Font sizes and outline width stay as set and the element's scale travels beside them in
        // Scale, while the box is already scaled: 200 × 1.5 = 300.
        Assert.Equal(new[] { new TextRun("2", 55), new TextRun("nd", 30) }, t.Runs);
        Assert.Equal(1.5f, t.Scale, 4);
        // The pivot is the top left corner, so 20 units down from the top is y 20 on the y-down
        // target.
        Near(new Vector2(20, 20), t.BoxMin);
        Near(new Vector2(300, 150), t.BoxSize);
        Assert.Equal(TextAlign.Left, t.Align);
        Assert.Equal(3, t.OutlineWidth);
    }

    [Fact]
    public void A_sliced_image_keeps_its_border_and_stretches_the_middle()
    {
        var pixels = new byte[30 * 30 * 4];
        var sprite = new Sprite("panel", 30, 30, pixels) { Border = (10, 10, 10, 10) };
        var image = Box("Panel", Root, 100, 60).SceneObject.AddComponent<Image>();
        image.Sprite = sprite; image.DrawMode = ImageDrawMode.Sliced;
        Host.Step();
        var quads = DrawList2D.Current.Quads;
        // Three rows of three pieces: 0, 2, 6 and 8 are the corners and 4 is the middle, which
        // takes what the borders leave, 100 - 20 by 60 - 20.
        Assert.Equal(9, quads.Count);
        Assert.All(new[] { 0, 2, 6, 8 }, i => Near(new Vector2(10, 10), quads[i].Size));
        Near(new Vector2(80, 40), quads[4].Size);
        // The panel's left edge is at 360 - 50 and its top at 780 - 30; half of a 10 unit corner
        // further in gives -45 and -25.
        Near(new Vector2(360 - 45, 780 - 25), quads[0].Center); // the top left corner piece
        Assert.Equal(10, quads[0].Sprite!.Width);

        // Borders of 10 + 10 do not fit in 10 × 6, so each axis shrinks by itself: 10 × 10 / 20 =
        // 5 and 10 × 6 / 20 = 3.
        image.GetComponent<RectTransform>()!.SizeDelta = new Vector2(10, 6); // smaller than its corners: they shrink together
        Host.Step();
        // The variable quads was read before this frame, so the check relies on the same list
        // being refilled.
        Near(new Vector2(5, 3), quads[0].Size);
    }

    [Fact]
    public void Laying_out_and_drawing_allocates_nothing_frame_to_frame()
    {
        var panel = Box("Panel", Root, 600, 700);
        var image = panel.SceneObject.AddComponent<Image>();
        image.Sprite = new Sprite("panel", 30, 30, new byte[30 * 30 * 4]) { Border = (10, 10, 10, 10) };
        image.DrawMode = ImageDrawMode.Sliced;
        for (var i = 0; i < 20; i++)
        {
            var e = Box("E" + i, panel.Transform, 50, 50, new(i * 10, 0));
            e.SceneObject.AddComponent<Image>();
            var t = e.SceneObject.AddComponent<Text>();
            t.Value = "<size=55>1</size>st"; t.RichText = true;
        }
        Box("Bar", panel.Transform, 300, 30).SceneObject.AddComponent<Slider>().Value = 0.5f;
        Box("Button", panel.Transform, 200, 80).SceneObject.AddComponent<Button>();
        panel.Transform.LocalEulerAngles = new Vector3(0, 0, 10);

        // Frames run before the measurement so that work done once, such as parsing the texts or
        // growing lists, is not counted.
        Host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only the UI update is measured, not a whole host frame, and a single allocation in the
        // 300 updates fails the test.
        for (var i = 0; i < 300; i++) UISystem.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
