/*
 * Renders small canvases into a RecordingDevice and checks what arrives: order, position, colour,
 * clip, batches and uploads. Each test opens a HeadlessHost, builds its tree with UIBuilder,
 * renders, then reads the device's Quads and the matching entries of ClipOfQuad. Where it matters
 * which graphic drew, an id is hidden in the colour and read back from the quad. The device keeps
 * adding to its lists, so it is cleared before a second picture is examined. The renderer's switch
 * and counters are static: they describe the latest render and must be read before the next one.
 */
using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

public class UIDrawTests
{
    /// <summary>A full-canvas image whose colour names it, so the recorded quads tell who drew.</summary>
    private static Image Named(Transform parent, string name, byte id)
    {
        // The id goes in red because fading changes alpha only. Stretching each image over its
        // parent makes the images of a canvas overlap, so batching has no freedom to reorder them
        // and the recorded order is the drawing order.
        var image = UIBuilder.CreateImage(parent, name, new Color32(id, 0, 0, 255));
        image.RectTransform.WithAnchor(AnchorPreset.StretchAll);
        return image;
    }

    private static byte[] Ids(RecordingDevice d) => d.Quads.Select(q => q.Color.R).ToArray();

    [Fact]
    public void Canvases_draw_by_sorting_order_then_creation_and_children_in_sibling_order()
    {
        using var host = new HeadlessHost();
        // Created first but sorted at 5, so it must still draw after Back, which has 0. Later also
        // has 5 and is created after this one, so the tie puts 50 before 60.
        var late = Canvas800x600("Late", sortingOrder: 5);
        Named(late.Transform, "Late A", 50);
        var back = Canvas800x600("Back", sortingOrder: 0);
        var backImage = Named(back.Transform, "Back A", 10);
        Named(backImage.Transform, "Back A child", 11);
        Named(back.Transform, "Back B", 12);
        // A nested canvas made this way sorts on its own: its 10 places it after both root
        // canvases with 5, although its parent draws first.
        var popup = UIBuilder.CreateNestedCanvas(back.Transform, "Popup", sortingOrder: 10);
        Named(popup.Transform, "Popup A", 90);
        var inline = UIBuilder.CreateRect(back.Transform, "Inline").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<Canvas>();
        inline.SortingOrder = 100; // not overriding: drawn with its parent, in sibling order
        Named(inline.Transform, "Inline A", 13);
        var later = Canvas800x600("Later", sortingOrder: 5);
        Named(later.Transform, "Later A", 60);

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.Equal(new byte[] { 10, 11, 12, 13, 50, 60, 90 }, Ids(device));

        // Sibling order is draw order.
        backImage.RectTransform.SetAsLastSibling();
        // Moving Back A to the end takes its child along, so 10 and 11 now follow 13. The popup is
        // a sibling too, but its own sorting order keeps it last.
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.Equal(new byte[] { 12, 13, 10, 11, 50, 60, 90 }, Ids(device));
    }

    [Fact]
    public void Inactive_disabled_and_hidden_canvases_do_not_draw()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var a = Named(canvas.Transform, "A", 1);
        var b = Named(canvas.Transform, "B", 2);
        var c = Named(canvas.Transform, "C", 3);
        var nested = UIBuilder.CreateNestedCanvas(canvas.Transform, "Nested", 1);
        Named(nested.Transform, "D", 4);
        // Three different ways to disappear: an inactive object, a disabled graphic, and a
        // disabled canvas that takes its child D with it. Only C, with id 3, is left.
        a.GameObject.SetActive(false);
        b.Enabled = false;
        nested.Enabled = false;

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.Equal(new byte[] { 3 }, Ids(device));
        Assert.NotNull(c);
    }

    [Fact]
    public void Quads_reach_the_screen_scaled_and_flipped()
    {
        using var host = new HeadlessHost();
        // The screen size is set before the canvas is created, and the device below is given the
        // same size, since the flip of y is measured from the screen's height.
        UIScreen.Size = new Vector2(576, 1026);
        var canvas = UIBuilder.CreateCanvas("Canvas"); // ×0.75
        var image = UIBuilder.CreateImage(canvas.Transform, "Box", Color.White);
        image.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 200).WithSize(40, 80);

        var device = new RecordingDevice(576, 1026);
        UICanvasRenderer.Render(device);
        var q = Assert.Single(device.Quads);
        // Canvas x 100..140, y 200..280 → pixels x 75..105, y from the top 1026-210 .. 1026-150.
        Near(new Vector2(75, 816), q.P0, what: "top-left");
        Near(new Vector2(105, 816), q.P1, what: "top-right");
        Near(new Vector2(105, 876), q.P2, what: "bottom-right");
        Near(new Vector2(75, 876), q.P3, what: "bottom-left");
        // Texture v runs upwards while screen y runs down, so the top-left corner carries v = 1.
        Near(new Vector2(0, 1), q.Uv0, what: "top-left uv");
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_the_colour_and_a_material_rides_along()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var group = UIBuilder.CreateRect(canvas.Transform, "Group").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = UIBuilder.CreateRect(group.Transform, "Inner").WithAnchor(AnchorPreset.StretchAll).GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        var image = UIBuilder.CreateImage(inner.Transform, "Image", new Color(1, 1, 1, 0.8f));
        var material = new Material(new Shader("grey", null, "void main() {}"));
        image.Material = material;

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        var q = Assert.Single(device.Quads);
        // Nested groups multiply: 0.5 × 0.5 = 0.25. The image's own alpha is 0.8 × 255 = 204, and
        // 204 × 0.25 gives 51.
        Assert.Equal((byte)MathF.Round(0.8f * 255 * 0.25f), q.Color.A);
        Assert.Same(material, q.Material);

        // With the outer group at zero the product is zero whatever the inner one holds, and the
        // quad is left out rather than sent fully transparent.
        group.Alpha = 0;
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.Empty(device.Quads);
    }

    [Fact]
    public void Rect_masks_clip_nested_masks_intersect_and_what_lies_outside_is_skipped()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // Positions below are relative to the view, so 100 is added to reach canvas coordinates.
        // Far starts at canvas x 600, well past the mask's right edge at 300. Inner spans
        // (250,250)..(450,450), which leaves only (250,250)..(300,300) in common with the view.
        var view = UIBuilder.CreateRect(canvas.Transform, "View").WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 100).WithSize(200, 200);
        view.GameObject.AddComponent<RectMask2D>();
        var inside = UIBuilder.CreateImage(view, "Inside", new Color32(1, 0, 0, 255));
        var far = UIBuilder.CreateImage(view, "Far", new Color32(2, 0, 0, 255));
        far.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(500, 50); // right of the mask
        var inner = UIBuilder.CreateRect(view, "Inner").WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0).WithPosition(150, 150).WithSize(200, 200);
        inner.GameObject.AddComponent<RectMask2D>();
        var deep = UIBuilder.CreateImage(inner, "Deep", new Color32(3, 0, 0, 255));
        deep.RectTransform.WithAnchor(AnchorPreset.BottomLeft); // canvas (250,250)..(350,350)
        var free = UIBuilder.CreateImage(view, "Free", new Color32(4, 0, 0, 255));
        // Free sits at the same place as Far, but opting out of masking lets it draw without a
        // clip. The pair shows that it is the mask, not the screen edge, that removes Far.
        free.Maskable = false;
        free.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(500, 50);
        var after = UIBuilder.CreateImage(canvas.Transform, "After", new Color32(5, 0, 0, 255));

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);

        // The view spans canvas (100,100)..(300,300): screen x 100..300, y 300..500. What draws, under which
        // clip; these hardly overlap, so batching may send them in another order than the walk's.
        var clipOf = device.Quads.Select((q, i) => (q.Color.R, Clip: device.ClipOfQuad[i])).ToDictionary(x => x.R, x => x.Clip);
        // Building the dictionary throws on a repeated key, so reaching this line also shows that
        // no id was drawn twice. Id 2 is missing because Far was culled, which is the 1 counted
        // below.
        Assert.Equal(new byte[] { 1, 3, 4, 5 }, clipOf.Keys.OrderBy(k => k));
        Assert.Equal(1, UICanvasRenderer.LastCulledCount);
        Near(new Rect(100, 300, 200, 200), clipOf[1]!.Value, what: "view clip");
        // The shared square is 50 × 50 with its top at canvas y 300; on a screen 600 high that is
        // 600 - 300 = 300 from the top.
        Near(new Rect(250, 300, 50, 50), clipOf[3]!.Value, what: "intersection of both masks");
        Assert.Null(clipOf[4]);
        Assert.Null(clipOf[5]);

        // Without batching: exactly the walk.
        UICanvasRenderer.ReorderBatching = false;
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.Equal(new byte[] { 1, 3, 4, 5 }, Ids(device));
        Assert.NotNull(inside); Assert.NotNull(deep); Assert.NotNull(after);
    }

    [Fact]
    public void A_mask_clips_its_children_and_can_hide_its_own_graphic()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var frame = UIBuilder.CreateImage(canvas.Transform, "Frame", new Color32(1, 0, 0, 255));
        frame.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPosition(100, 100).WithSize(100, 100);
        var mask = frame.GameObject.AddComponent<Mask>();
        // Three times the frame's size, so the picture overruns it and only the mask keeps it
        // within bounds.
        UIBuilder.CreateImage(frame.RectTransform, "Picture", new Color32(2, 0, 0, 255)).RectTransform.WithSize(300, 300);

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.Equal(new byte[] { 1, 2 }, Ids(device));
        // The mask's own graphic is drawn without its clip; only the children get the frame's
        // rectangle, canvas y 100..200 turned into screen y 400..500.
        Assert.Null(device.ClipOfQuad[0]);
        Near(new Rect(100, 400, 100, 100), device.ClipOfQuad[1]!.Value);

        mask.ShowMaskGraphic = false;
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.Equal(new byte[] { 2 }, Ids(device));
        // The hidden mask graphic still takes raycasts; the picture is hit only inside the mask.
        var hits = new List<RaycastResult>();
        UIRaycaster.RaycastAll(new Vector2(150, 450), hits);
        // Raycast results list the topmost graphic first, the reverse of drawing order. The next
        // point, x = 220, is 20 pixels beyond the mask's right edge at 200, and nothing may be hit
        // there.
        Assert.Equal(new[] { "Picture", "Frame" }, hits.Select(h => h.GameObject.Name));
        Assert.Null(UIRaycaster.Raycast(new Vector2(220, 450)));
    }

    [Fact]
    public void Off_screen_graphics_are_skipped()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        // The first image lies wholly left of x = 0 and is culled; the second crosses the edge and
        // must be kept whole, as one quad.
        UIBuilder.CreateImage(canvas.Transform, "Left of the screen", Color.White).RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(-200, 0);
        UIBuilder.CreateImage(canvas.Transform, "Half in", Color.White).RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPosition(-50, 0);

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.Single(device.Quads);
        Assert.Equal(1, UICanvasRenderer.LastCulledCount);
    }

    [Fact]
    public void Quads_are_built_once_and_only_rebuilt_for_their_own_changes()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var row = UIBuilder.CreateRect(canvas.Transform, "Row").WithSize(400, 100);
        var images = Enumerable.Range(0, 20).Select(i => UIBuilder.CreateImage(row, $"Cell {i}", Color.White)).ToList();
        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        // PopulateCount is a running static total that other tests may have raised, so only the
        // difference from this starting value means anything.
        var built = Graphic.PopulateCount;

        for (var i = 0; i < 5; i++) UICanvasRenderer.Render(device);
        Assert.Equal(built, Graphic.PopulateCount);

        // Moving, rotating or fading a parent transforms cached quads; nothing is rebuilt.
        row.AnchoredPosition = new Vector2(40, 0);
        row.LocalEulerAngles = new Vector3(0, 0, 10);
        // The repeated renders above have piled up quads in the device; without clearing it, the
        // count of 20 would not describe this frame.
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.Equal(built, Graphic.PopulateCount);
        Assert.Equal(20, device.Quads.Count);

        images[3].Color = Color.Red;
        images[4].RectTransform.SizeDelta = new Vector2(10, 10);
        UICanvasRenderer.Render(device);
        // One build for the new colour and one for the new size. The other 18 images keep their
        // quads, even though they share a parent with the changed ones.
        Assert.Equal(built + 2, Graphic.PopulateCount);
    }

    /// <summary>
    /// Each call makes a separate texture, and batches are told apart by reference, so two calls
    /// with the same name would still not batch together. The single white pixel is enough, as only
    /// identity is tested.
    /// </summary>
    private static UITexture Tex(string name) => new(name, 1, 1, new byte[] { 255, 255, 255, 255 });

    /// <summary>An image of a texture at canvas (x, y) bottom-left, w × h; its colour's red and green carry its id.</summary>
    private static Image Box(Transform parent, int id, Texture? texture, float x, float y, float w, float h)
    {
        // One byte holds ids only up to 255, so the id is split over two channels: 299 becomes red
        // 43 and green 1.
        var image = UIBuilder.CreateImage(parent, $"Box {id}", new Color32((byte)(id & 255), (byte)(id >> 8), 0, 255),
                                          texture is null ? null : ImageSource.Whole(texture));
        image.RectTransform.WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0).WithPosition(x, y).WithSize(w, h);
        return image;
    }

    /// <summary>
    /// Reverses the split made in Box: red 43 and green 1 give 43 | 256 = 299. It relies on nothing
    /// having tinted the quad's colour.
    /// </summary>
    private static int Id(in Quad q) => q.Color.R | (q.Color.G << 8);

    /// <summary>
    /// Counts batches from the recorded quads alone, as a check on the renderer's own figure. A new
    /// one starts at the first quad and wherever texture or clip differs from the quad before, so
    /// textures a, a, b under one clip give 2, and no quads give 0. Two missing textures, or two
    /// missing clips, count as equal.
    /// </summary>
    private static int Batches(RecordingDevice d)
    {
        var n = 0;
        for (var i = 0; i < d.Quads.Count; i++)
            if (i == 0 || !ReferenceEquals(d.Quads[i].Texture, d.Quads[i - 1].Texture) || d.ClipOfQuad[i] != d.ClipOfQuad[i - 1]) n++;
        return n;
    }

    /// <summary>
    /// A box's place in the string is its id, and "-" stands for no texture. In the case of meeting
    /// edges, box 1 touches box 0 and box 2 touches box 1, so 0, 1, 2 must keep that order. Box 3
    /// touches 0 and 1 but not 2, and shares the texture of 1, so it can move ahead of 2: 0, 1, 3,
    /// 2.
    /// </summary>
    public static TheoryData<string, string, int[]> BatchCases => new()
    {
        // name, boxes as "texture:x,y,w,h" (walk order), expected send order
        { "side by side cells: images first, then labels", "a:0,0,50,50 b:0,60,50,20 a:100,0,50,50 b:100,60,50,20 a:200,0,50,50 b:200,60,50,20", new[] { 0, 2, 4, 1, 3, 5 } },
        { "a label over an image, an image over the label: kept in order", "a:0,0,100,100 b:10,10,80,80 a:20,20,60,60", new[] { 0, 1, 2 } },
        { "an image over an image joins its batch past a label elsewhere", "a:0,0,100,100 b:300,0,50,50 a:20,20,60,60", new[] { 0, 2, 1 } },
        { "edges that meet count as overlapping", "a:0,0,100,100 b:100,0,100,100 a:200,0,100,100 b:0,100,100,100", new[] { 0, 1, 3, 2 } },
        { "solid colours batch with each other", "-:0,0,50,50 a:0,60,50,50 -:100,0,50,50 a:100,60,50,50", new[] { 0, 2, 1, 3 } },
    };

    [Theory]
    [MemberData(nameof(BatchCases))]
    public void Batching_groups_what_does_not_overlap_by_texture_and_keeps_overlaps_in_order(string name, string boxes, int[] expected)
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var textures = new Dictionary<string, UITexture?> { ["a"] = Tex("a"), ["b"] = Tex("b"), ["-"] = null };
        var id = 0;
        foreach (var box in boxes.Split(' '))
        {
            var parts = box.Split(':');
            var v = parts[1].Split(',').Select(float.Parse).ToArray();
            // Ids are given in creation order under one parent, so they equal the walk order that
            // the expected arrays are written against.
            Box(canvas.Transform, id++, textures[parts[0]], v[0], v[1], v[2], v[3]);
        }

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.True(expected.SequenceEqual(device.Quads.Select(q => Id(q))), $"{name}: sent {string.Join(",", device.Quads.Select(q => Id(q)))}");
        // The order alone would not show whether the renderer's counter is right, so it is
        // compared with the count taken from the quads.
        Assert.Equal(Batches(device), UICanvasRenderer.LastBatchCount);
    }

    [Fact]
    public void Batching_a_deep_stack_of_textures_keeps_it_in_order_and_still_joins_what_lies_apart()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        const int depth = 40; // forty textures on top of each other: more depths × states than runs
        var textures = Enumerable.Range(0, depth).Select(i => Tex($"t{i}")).ToArray();
        // Each box is shifted by one unit and is 200 wide, so even the first (x 10..210) and the
        // last (x 49..249) overlap. None of the forty may change places with another.
        for (var i = 0; i < depth; i++) Box(canvas.Transform, i, textures[i], 10 + i, 10, 200, 200);
        Box(canvas.Transform, depth, textures[0], 500, 300, 50, 50); // apart, with the bottom one's texture

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        // The box apart has id 40 and overlaps nothing, so it can be sent straight after box 0,
        // whose texture it shares. That makes 41 quads in 40 batches.
        var expected = new[] { 0, depth }.Concat(Enumerable.Range(1, depth - 1));
        Assert.Equal(expected, device.Quads.Select(q => Id(q)));
        Assert.Equal(depth, UICanvasRenderer.LastBatchCount);
    }

    [Fact]
    public void Batching_never_merges_across_clips_and_keeps_each_quad_in_its_own()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var a = Tex("a");
        var left = UIBuilder.CreateRect(canvas.Transform, "Left").WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0).WithPosition(0, 0).WithSize(300, 300);
        left.GameObject.AddComponent<RectMask2D>();
        var right = UIBuilder.CreateRect(canvas.Transform, "Right").WithAnchor(AnchorPreset.BottomLeft).WithPivot(0, 0).WithPosition(400, 0).WithSize(300, 300);
        right.GameObject.AddComponent<RectMask2D>();
        // Ids alternate between the two parents, but the walk finishes Left before Right and so
        // meets them as 0, 2, 1, 3. All four share one texture, which leaves the clip as the only
        // reason for a second batch.
        Box(left, 0, a, 10, 10, 50, 50);
        Box(right, 1, a, 10, 10, 50, 50);
        Box(left, 2, a, 100, 10, 50, 50);
        Box(right, 3, a, 100, 10, 50, 50);

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        Assert.Equal(new[] { 0, 2, 1, 3 }, device.Quads.Select(q => Id(q)));
        Near(new Rect(0, 300, 300, 300), device.ClipOfQuad[1]!.Value, what: "second left box keeps the left clip");
        Near(new Rect(400, 300, 300, 300), device.ClipOfQuad[2]!.Value, what: "first right box keeps the right clip");
        Assert.Equal(2, UICanvasRenderer.LastBatchCount);
    }

    [Fact]
    public void Batching_a_random_pile_sends_every_quad_once_keeps_every_overlap_in_walk_order_and_saves_batches()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        var textures = new[] { Tex("a"), Tex("b"), Tex("c") };
        // The fixed seed gives the same pile on each run, so a failure can be repeated.
        var random = new Random(20240611);
        const int count = 300;
        var rects = new Rect[count];
        var layer = UIBuilder.CreateRect(canvas.Transform, "Layer").WithAnchor(AnchorPreset.StretchAll);
        layer.GameObject.AddComponent<RectMask2D>();
        for (var i = 0; i < count; i++)
        {
            float w = random.Next(4, 120), h = random.Next(4, 120);
            // Boxes may hang over an edge or miss the screen altogether, such as x = -40 with
            // width 10. Those are not drawn, so the checks below go by what was recorded and not
            // by count.
            float x = random.Next(-40, 800), y = random.Next(-40, 600);
            rects[i] = new Rect(x, 600 - y - h, w, h); // screen pixels, y down
            // Layer was created first, so its boxes are walked before those placed directly on the
            // canvas. Ids therefore do not follow walk order, and stacking has to be taken from
            // the unbatched render.
            var parent = i % 7 == 0 ? layer : canvas.RectTransform; // some under a clip
            Box(parent, i, textures[random.Next(textures.Length)], x, y, w, h);
        }

        UICanvasRenderer.ReorderBatching = false;
        var walk = new RecordingDevice();
        UICanvasRenderer.Render(walk);
        // Read now, because the next render overwrites it.
        var walkBatches = UICanvasRenderer.LastBatchCount;
        UICanvasRenderer.ReorderBatching = true;
        var batched = new RecordingDevice();
        UICanvasRenderer.Render(batched);

        var walkOrder = walk.Quads.Select(q => Id(q)).ToArray();
        var sent = batched.Quads.Select(q => Id(q)).ToArray();
        Assert.Equal(walkOrder.OrderBy(i => i), sent.OrderBy(i => i)); // the same quads, each once
        // Turns the sent list round, from id to place in the list. Ids that were culled keep 0,
        // but they are not in walkOrder and so are not looked up.
        var position = new int[count];
        for (var k = 0; k < sent.Length; k++) position[sent[k]] = k;
        var onScreen = new Rect(0, 0, 800, 600);
        for (var i = 0; i < walkOrder.Length; i++)
        for (var j = i + 1; j < walkOrder.Length; j++)
        {
            int a = walkOrder[i], b = walkOrder[j];
            // Trimmed to the screen first, so that two boxes meeting only beyond its edge are not
            // held to an order.
            var ra = Rect.Intersect(rects[a], onScreen);
            var rb = Rect.Intersect(rects[b], onScreen);
            // The pair loop takes a before b in the walk, so wherever they overlap a must also be
            // sent first. Pairs that do not overlap may be swapped freely.
            if (ra.Overlaps(rb)) Assert.True(position[a] < position[b], $"{a} is under {b} but was sent after it");
        }
        Assert.Equal(walk.ClipOfQuad.Count(c => c is not null), batched.ClipOfQuad.Count(c => c is not null));
        // Strictly fewer: an unchanged order would pass the checks above, but not this one.
        Assert.True(UICanvasRenderer.LastBatchCount < walkBatches, $"{UICanvasRenderer.LastBatchCount} batches, {walkBatches} in walk order");
    }

    [Fact]
    public void Procedural_textures_upload_once_per_device()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        UIBuilder.CreatePanel(canvas.Transform, "One", Color.White, 20);
        UIBuilder.CreatePanel(canvas.Transform, "Two", Color.White, 20);

        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        UICanvasRenderer.Render(device);
        // Both panels use the same rounded shape, and two frames are drawn, yet one upload is
        // expected. Asking for RoundedRect(20) again must return a sprite on that same texture,
        // which shows that it is shared.
        var upload = Assert.Single(device.Uploads);
        Assert.Same(UISprites.RoundedRect(20).Texture, upload);

        // Uploads are tracked for each device, so a fresh one needs its own copy although the
        // texture was already sent to the first.
        var another = new RecordingDevice();
        UICanvasRenderer.Render(another);
        Assert.Single(another.Uploads);
    }

    [Fact]
    public void The_render_phase_draws_on_the_current_device()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas800x600();
        UIBuilder.CreateImage(canvas.Transform, "Box", Color.White);
        var device = new RecordingDevice();
        // Goes through the engine's registered system and not straight to the renderer. Single
        // throws when the name is missing or registered twice.
        var ui = EngineLoop.RegisteredSystems.Single(s => s.Name == "ui.render");
        Assert.Equal(FramePhase.Render, ui.Phase);

        GraphicsDevice.Current = device;
        // Current is static, so it is reset even if the run throws; otherwise later tests could
        // draw on this device.
        try { ui.Run(); }
        finally { GraphicsDevice.Current = null; }
        Assert.Single(device.Quads);
    }
}
