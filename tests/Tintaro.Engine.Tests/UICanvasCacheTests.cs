/*
 * Checks that the frames the canvas renderer keeps look the same as frames walked from scratch,
 * and that keeping them saves the work. Each test starts a HeadlessHost, builds a Screen in it and
 * draws through UICanvasRenderer into a device that records or counts quads. The theory applies
 * one entry of Changes and compares frames through NextFrameMatchesAFreshWalk, which uses Describe
 * to turn recorded quads into text. The other tests follow objects that go away and come back,
 * follow scrolling, and read the engine's work counters. Those counters are static, so they are
 * compared with values read earlier in the same test. The red channel of a graphic's colour serves
 * as its id when a test looks for its quad.
 */
using System.Globalization;
using System.Numerics;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.Hosting;
using Tintaro.Engine.UI;
using static Tintaro.Engine.Tests.UITestKit;

namespace Tintaro.Engine.Tests;

/// <summary>
/// The canvas keeps each graphic's screen quads and the sorted runs from frame to frame. Every change must show
/// in the very next frame exactly as a frame walked afresh would draw it, and a frame in which nothing changed
/// must do no walking, sorting, rebuilding or allocating.
/// </summary>
public class UICanvasCacheTests
{
    /// <summary>A small screen with what the game's screens use: a header with a label, a faded badge, a masked
    /// scroll list of cells with a label, an image with per-corner colours, and a pop-up on its own sorted canvas.</summary>
    public sealed class Screen
    {
        public readonly Canvas Canvas;
        public readonly RectTransform Header;
        public readonly Text Label;
        public readonly CanvasGroup Group;
        public readonly Image Badge;
        public readonly RectMask2D Viewport;
        public readonly RectTransform Content;
        /// <summary>
        /// Red ids 30 to 35 in index order. Even cells start with texture A and odd ones with B, so
        /// giving cell 2 texture B is a real change.
        /// </summary>
        public readonly Image[] Cells = new Image[6];
        public readonly Text CellLabel;
        public readonly Image Corners;
        public readonly Canvas Popup;
        public readonly Image PopupCard;
        /// <summary>
        /// Two textures with the same white pixel but different names. Describe prints the name, so
        /// a swap from one to the other shows in the compared text.
        /// </summary>
        public readonly UITexture A = new("a", 1, 1, new byte[] { 255, 255, 255, 255 });
        public readonly UITexture B = new("b", 1, 1, new byte[] { 255, 255, 255, 255 });

        /// <summary>
        /// Siblings are created in the order in which they should overlap, and the tests count on
        /// the ids, textures and sizes chosen here. A new graphic needs a red value of its own, or
        /// lookups by red such as Drawn(33) could find the wrong quad.
        /// </summary>
        public Screen()
        {
            Canvas = Canvas800x600();
            var header = UIBuilder.CreateImage(Canvas.Transform, "Header", new Color32(10, 0, 0, 255));
            Header = header.RectTransform.WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1).WithSize(0, 100);
            Label = UIBuilder.CreateRect(Header, "Label").GameObject.AddComponent<Text>();
            Label.RectTransform.Stretch(10);
            Label.FontSize = 24;
            Label.Value = "Gallery";
            var badge = UIBuilder.CreateRect(Header, "Badge").WithAnchor(AnchorPreset.MiddleRight).WithSize(40, 40);
            Group = badge.GameObject.AddComponent<CanvasGroup>();
            // Starts at a value that is neither 0 nor 0.25, so both alpha entries in Changes
            // really alter the badge's quad.
            Group.Alpha = 0.6f;
            Badge = UIBuilder.CreateImage(badge, "Dot", new Color32(20, 0, 0, 255), ImageSource.Whole(A));
            Badge.RectTransform.WithAnchor(AnchorPreset.StretchAll);

            var viewport = UIBuilder.CreateRect(Canvas.Transform, "Viewport").Stretch(20, 20, 20, 120);
            Viewport = viewport.GameObject.AddComponent<RectMask2D>();
            // The content hangs from the viewport's top edge, so a positive y moves it up. At 900
            // tall, the offset of 2000 used in Changes lifts it completely out of the mask.
            Content = UIBuilder.CreateRect(viewport, "Content").WithAnchor(AnchorPreset.StretchTop).WithPivot(0.5f, 1).WithSize(0, 900);
            for (var i = 0; i < Cells.Length; i++)
            {
                Cells[i] = UIBuilder.CreateImage(Content, $"Cell {i}", new Color32((byte)(30 + i), 0, 0, 255), ImageSource.Whole(i % 2 == 0 ? A : B));
                // Three cells to a row, with steps of 120 across and 130 down, which leaves gaps
                // of 10 between cells of 110 by 120. Cell 4 is column 1, row 1: x = 10 + 120 = 130
                // and y = -10 - 130 = -140.
                Cells[i].RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPivot(0, 1).WithPosition(10 + i % 3 * 120, -10 - i / 3 * 130).WithSize(110, 120);
            }
            // The label is a child of cell 0, so it must move, hide and be destroyed together with
            // that cell. The destroy test and the scroll test both depend on this.
            CellLabel = UIBuilder.CreateRect(Cells[0].RectTransform, "Name").GameObject.AddComponent<Text>();
            CellLabel.RectTransform.WithAnchor(AnchorPreset.StretchBottom).WithPivot(0.5f, 0).WithSize(0, 30);
            CellLabel.FontSize = 16;
            CellLabel.Value = "Rose";

            Corners = UIBuilder.CreateImage(Canvas.Transform, "Corners", Color.White);
            Corners.RectTransform.WithAnchor(AnchorPreset.BottomRight).WithPivot(1, 0).WithPosition(-10, 10).WithSize(120, 60);
            Corners.GameObject.AddComponent<TopBottom>();

            var popup = UIBuilder.CreateRect(Canvas.Transform, "Popup").WithAnchor(AnchorPreset.StretchAll);
            Popup = popup.GameObject.AddComponent<Canvas>();
            // Without this flag a nested canvas sorts with its parent and its own SortingOrder has
            // no effect, so the pop-up would not be a separately sorted layer.
            Popup.OverrideSorting = true;
            Popup.SortingOrder = 5;
            PopupCard = UIBuilder.CreateImage(popup, "Card", new Color32(50, 0, 0, 255));
            PopupCard.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(200, 150);
            // Drawn before the pop-up by sorting, created after it: a later sibling canvas on top of the main one.
            var overlay = UIBuilder.CreateCanvas("Overlay", sortingOrder: 1);
            UIBuilder.CreateImage(overlay.Transform, "Toast", new Color32(60, 0, 0, 255)).RectTransform.WithSize(300, 40);
        }
    }

    /// <summary>Paints the top corners of every quad one colour and the bottom ones another.</summary>
    private sealed class TopBottom : Behaviour, IQuadModifier
    {
        /// <summary>
        /// Plain fields, so writing to them tells the graphic nothing. Whoever changes them must
        /// also call SetVerticesDirty on the graphic, as the "corner colours" entry does, to have
        /// the quads built again.
        /// </summary>
        public Color32 Top = new(255, 0, 0, 255), Bottom = new(0, 0, 255, 255);

        public void ModifyQuads(QuadBuilder quads)
        {
            // The first two corners take the top colour and the last two the bottom one, on each
            // quad the graphic has built.
            for (var i = 0; i < quads.Count; i++) quads[i].SetCornerColors(Top, Top, Bottom, Bottom);
        }
    }

    /// <summary>
    /// Turns a recorded frame into one line of text per quad, in drawing order, so two frames are
    /// equal only if positions, colours, textures, materials, clips and order agree. Text also
    /// makes a failed comparison readable in the assert message.
    /// </summary>
    private static string Describe(RecordingDevice d)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < d.Quads.Count; i++)
        {
            var q = d.Quads[i];
            // The invariant culture keeps number formatting the same on each machine. Missing
            // textures print as "-" and missing materials as 0, so setting one on a graphic that
            // had none changes the line. ClipOfQuad is read with the same index as Quads.
            sb.Append(CultureInfo.InvariantCulture,
                $"{q.P0} {q.P1} {q.P2} {q.P3} | {q.Uv0} {q.Uv2} | {q.Color} {(q.HasCornerColors ? $"{q.Color1} {q.Color2} {q.Color3}" : "")} | " +
                $"{q.Texture?.Name ?? "-"} {q.Material?.GetHashCode() ?? 0} | {d.ClipOfQuad[i]}\n");
        }
        return sb.ToString();
    }

    /// <summary>Draws the next frame as the game would, then the same frame walked afresh; they must agree.</summary>
    private static string NextFrameMatchesAFreshWalk(string step)
    {
        // The kept frame has to be drawn first. Marking the structure as changed makes the second
        // Render walk the tree again, and in the other order both frames would come from a walk
        // and the comparison would prove nothing.
        var cached = new RecordingDevice();
        UICanvasRenderer.Render(cached);
        UICanvasRenderer.MarkStructureChanged();
        var fresh = new RecordingDevice();
        UICanvasRenderer.Render(fresh);
        var drawn = Describe(cached);
        Assert.True(Describe(fresh) == drawn, $"after '{step}' the kept frame differs from a fresh walk:\nkept:\n{drawn}\nfresh:\n{Describe(fresh)}");
        // Returns the kept frame's text so callers can compare frames over time. The renderer is
        // left holding the freshly walked frame, which is what the next call starts from.
        return drawn;
    }

    /// <summary>
    /// Each entry is a label for failure messages and an action that makes one kind of change on a
    /// newly built Screen. The action must visibly alter the picture, because the theory also
    /// asserts that the frame differs from the one before.
    /// </summary>
    public static TheoryData<string, Action<Screen>> Changes() => new()
    {
        { "a colour", s => s.Badge.Color = new Color32(21, 0, 0, 255) },
        { "a colour made transparent", s => s.Cells[1].Color = new Color32(31, 0, 0, 0) },
        { "a longer text", s => s.Label.Value = "Gallery of every picture" },
        { "a shorter text", s => s.CellLabel.Value = "R" },
        { "a sprite", s => s.Cells[2].Texture = s.B },
        { "a rect's size", s => s.Cells[3].RectTransform.SizeDelta = new Vector2(80, 60) },
        { "a graphic moved", s => s.Badge.RectTransform.AnchoredPosition = new Vector2(-30, 5) },
        { "a graphic rotated and scaled", s => { s.Cells[4].Transform.LocalScale = new Vector3(1.2f, 0.8f, 1); s.Cells[4].Transform.LocalEulerAngles = new Vector3(0, 0, 15); } },
        { "a canvas group's alpha", s => s.Group.Alpha = 0.25f },
        { "a canvas group faded out", s => s.Group.Alpha = 0f },
        { "a sibling order", s => s.Cells[0].Transform.SetAsLastSibling() },
        { "the scroll content moved", s => s.Content.AnchoredPosition = new Vector2(0, 75) },
        { "the scroll content moved out of the mask", s => s.Content.AnchoredPosition = new Vector2(0, 2000) },
        { "an object switched off", s => s.Cells[3].GameObject.SetActive(false) },
        { "a graphic component disabled", s => s.Cells[5].Enabled = false },
        { "an object destroyed", s => EngineObject.DestroyImmediate(s.Cells[1].GameObject) },
        { "a material", s => s.Cells[4].Material = new Material(new Shader("grey", null, "void main() {}")) },
        { "a mask's padding", s => s.Viewport.Padding = new Vector4(0, 0, 0, 40) },
        { "a mask moved", s => s.Viewport.RectTransform.AnchoredPosition = new Vector2(15, -10) },
        { "corner colours", s => { s.Corners.GetComponent<TopBottom>()!.Bottom = new Color32(0, 200, 0, 255); s.Corners.SetVerticesDirty(); } },
        { "a pop-up's sorting", s => s.Popup.SortingOrder = -1 },
        { "a pop-up moved and scaled", s => { s.Popup.RectTransform.AnchoredPosition = new Vector2(30, -20); s.Popup.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1); } },
        { "a reparent", s => s.Cells[2].RectTransform.SetParent(s.Header, false) },
        { "a new graphic", s => UIBuilder.CreateImage(s.Content, "Late", new Color32(70, 0, 0, 255)).RectTransform.WithSize(50, 50) },
        { "the screen size", s => UIScreen.Size = new Vector2(700, 640) },
    };

    /// <summary>
    /// Runs four comparisons: the first frame, a quiet one, the frame after the change, and another
    /// quiet one. The quiet frames catch a cache that is right once and then drifts, or that reacts
    /// to a change a frame late.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_as_a_fresh_walk_draws_it(string what, Action<Screen> change)
    {
        using var host = new HeadlessHost();
        var screen = new Screen();
        var before = NextFrameMatchesAFreshWalk("the first frame");
        Assert.Equal(before, NextFrameMatchesAFreshWalk("a quiet frame"));

        change(screen);
        var after = NextFrameMatchesAFreshWalk(what);
        // Guards against an entry that does nothing: kept and fresh frames would then agree
        // without the change having been tested.
        Assert.NotEqual(before, after);
        Assert.Equal(after, NextFrameMatchesAFreshWalk($"a quiet frame after {what}"));
    }

    /// <summary>
    /// Follows cell 3 through off and on, then cell 0 through destruction, with one device that is
    /// cleared before each frame so that counts and lookups cover a single frame.
    /// </summary>
    [Fact]
    public void A_switched_off_object_draws_again_when_switched_on_and_a_destroyed_one_never_again()
    {
        using var host = new HeadlessHost();
        var screen = new Screen();
        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        var all = device.Quads.Count;
        // Looks for a quad by the red id: 33 is cell 3 and 30 is cell 0. The colour set while cell
        // 3 is off keeps red at 33 and changes green to 1, which tells the new colour from the old
        // one.
        bool Drawn(byte id) => device.Quads.Any(q => q.Color.R == id);
        Assert.True(Drawn(33));

        screen.Cells[3].GameObject.SetActive(false);
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.False(Drawn(33));
        screen.Cells[3].Color = new Color32(33, 1, 0, 255); // changed while off: shown when on again
        screen.Cells[3].GameObject.SetActive(true);
        device.Clear();
        UICanvasRenderer.Render(device);
        // The full count proves that switching on brings back the cell exactly once, neither
        // missing nor doubled.
        Assert.Equal(all, device.Quads.Count);
        Assert.Contains(device.Quads, q => q.Color == new Color32(33, 1, 0, 255));

        EngineObject.Destroy(screen.Cells[0].GameObject); // with its label
        // Unlike the DestroyImmediate entry in Changes, Destroy is followed by a host step before
        // the object is expected to be gone from the frame.
        host.Step();
        device.Clear();
        UICanvasRenderer.Render(device);
        Assert.False(Drawn(30));
        // More than one quad must be missing: the cell's own image and also the glyphs of the
        // label beneath it.
        Assert.True(device.Quads.Count < all - 1);
        Assert.Equal(NextFrameMatchesAFreshWalk("a destroyed cell"), Describe(device));
    }

    [Fact]
    public void Moving_the_scroll_content_moves_every_child_by_the_same_amount_and_raycasts_follow()
    {
        using var host = new HeadlessHost();
        var screen = new Screen();
        var device = new RecordingDevice();
        UICanvasRenderer.Render(device);
        // Requires a texture as well as the red id, and takes the first match in drawing order.
        Quad Cell(byte id) => device.Quads.First(q => q.Color.R == id && q.Texture is not null);
        var before = new[] { Cell(30).P0, Cell(34).P0 };
        // Glyph quads are picked by elimination: they have a texture, but it is neither A nor B.
        // This covers the header's label as well as the cell's.
        var labelBefore = device.Quads.Where(q => q.Texture is not null && q.Texture != screen.A && q.Texture != screen.B).Select(q => q.P0).ToList();

        screen.Content.AnchoredPosition = new Vector2(0, 40); // 40 units up: 40 pixels up the screen, y down
        device.Clear();
        UICanvasRenderer.Render(device);
        Near(before[0] - new Vector2(0, 40), Cell(30).P0, what: "first cell");
        Near(before[1] - new Vector2(0, 40), Cell(34).P0, what: "fifth cell");
        var labelAfter = device.Quads.Where(q => q.Texture is not null && q.Texture != screen.A && q.Texture != screen.B).Select(q => q.P0).ToList();
        Assert.Equal(labelBefore.Count, labelAfter.Count);
        // The cell's label moved with it (the header's label stayed): some glyphs 40 pixels up.
        Assert.Contains(labelAfter, p => labelBefore.Any(b => Vector2.Distance(b - new Vector2(0, 40), p) < 0.01f));

        // The midpoint of two opposite corners is the centre of cell 4 as just drawn, so the
        // raycast is aimed by the frame's own quads and not by a separately computed position.
        var hit = UIRaycaster.Raycast((Cell(34).P0 + Cell(34).P2) / 2);
        Assert.Same(screen.Cells[4], hit?.Graphic);
    }

    /// <summary>
    /// Measures work through counters: first over ten unchanged frames, then for a colour change, a
    /// move and a switch-off, each expected to cost no more than it needs. The steps build on each
    /// other, so the later expected values include the sort already counted.
    /// </summary>
    [Fact]
    public void A_quiet_frame_walks_sorts_builds_lays_out_and_allocates_nothing_and_a_colour_change_only_places_one_graphic()
    {
        using var host = new HeadlessHost();
        var screen = new Screen();
        var device = new CountingDevice();
        UICanvasRenderer.Render(device);
        device.Quads = 0;
        // The first frame does all the building. The second gives the number of quads in a settled
        // frame, and the baselines are read only after it, so first-time work is not counted.
        UICanvasRenderer.Render(device);
        var quads = device.Quads;
        var (walks, sorts, places) = (UICanvasRenderer.WalkCount, UICanvasRenderer.SortCount, UICanvasRenderer.ReplaceCount);
        var (builds, layouts, rects) = (Graphic.PopulateCount, LayoutRebuilder.RebuildCount, RectTransform.RecalculateCount);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) { device.Quads = 0; UICanvasRenderer.Render(device); }
        // The byte count is read as an argument, before Assert itself runs, so what the assert
        // allocates is not included. It covers this thread only, so work on other threads does not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(quads, device.Quads);
        Assert.Equal((walks, sorts, places), (UICanvasRenderer.WalkCount, UICanvasRenderer.SortCount, UICanvasRenderer.ReplaceCount));
        Assert.Equal((builds, layouts, rects), (Graphic.PopulateCount, LayoutRebuilder.RebuildCount, RectTransform.RecalculateCount));

        // A colour: that graphic is built and placed again; nothing is walked or sorted, and nothing allocated.
        allocated = GC.GetAllocatedBytesForCurrentThread();
        screen.Badge.Color = new Color32(22, 0, 0, 255);
        UICanvasRenderer.Render(device);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal((walks, sorts, places + 1), (UICanvasRenderer.WalkCount, UICanvasRenderer.SortCount, UICanvasRenderer.ReplaceCount));
        Assert.Equal(builds + 1, Graphic.PopulateCount);

        // A move: placed and sorted again, still no walk.
        screen.Badge.RectTransform.AnchoredPosition = new Vector2(-50, 0);
        UICanvasRenderer.Render(device);
        Assert.Equal((walks, sorts + 1), (UICanvasRenderer.WalkCount, UICanvasRenderer.SortCount));

        // Switching something on or off walks again.
        screen.Cells[2].GameObject.SetActive(false);
        UICanvasRenderer.Render(device);
        Assert.Equal(walks + 1, UICanvasRenderer.WalkCount);
    }

    /// <summary>Counts quads and keeps nothing, so a frame's own allocations can be measured.</summary>
    private sealed class CountingDevice : IGraphicsDevice
    {
        /// <summary>
        /// Reset by the test before a frame when it wants that frame's count; the device does not
        /// reset it itself.
        /// </summary>
        public int Quads;
        /// <summary>
        /// The same size as the 800 by 600 test canvas.
        /// </summary>
        public int ScreenWidth => 800;
        public int ScreenHeight => 600;
        public void UploadTexture(Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format) { }
        public void ReleaseTexture(Texture texture) { }
        public void ReleaseShader(Shader shader) { }
        public void DrawQuad(in Quad quad) => Quads++;
        public void SetClip(Rect? screenRect) { }
        public void BeginTarget(RenderTarget target, Color? clear) { }
        public void EndTarget() { }
        public byte[] ReadPixels(RenderTarget target) => Array.Empty<byte>();
        public void Flush() { }
    }
}
