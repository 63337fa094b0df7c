/*
 * Seeds the shared PaintModel with an invented colour table and opens the painting screen over a
 * tiled picture of it, so the screen can be driven from the keyboard. Build installs the table
 * first, because the mosaic creates its tiles from it, and the driver opens the view when it
 * starts. Key presses that fill go through FillOne, which updates the model's records and then
 * raises NumberEvent.StartCheck, on which the mosaic recolours itself. The classes here exchange
 * no fill state directly; they meet in PaintModel.Instance.
 */
using System.Globalization;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// A stand-in picture state for looking at the painting screen without a picture package: a colour table
/// of n colours with some regions filled, installed in the colouring model.
/// </summary>
public static class PaintingUiFixture
{
    /// <summary>
    /// Install wraps round this list with a modulo, so a thirteenth colour would reuse the first
    /// entry.
    /// </summary>
    public static readonly string[] Palette =
    {
        "#E8505B", "#F9D56E", "#14B1AB", "#4E7AD6", "#FF9A3C", "#8E6CCF",
        "#F3F1EA", "#3C9D5D", "#F7A8C0", "#2E2B33", "#A8E0FF", "#B5651D",
    };

    /// <summary>Installs colours 1..n; colour k has regions[k-1] regions of which filled[k-1] are filled.</summary>
    public static void Install(int id, IReadOnlyList<int> regions, IReadOnlyList<int> filled)
    {
        // The lists are cleared in place and the total reset, so a second call replaces the table
        // instead of adding to it. The filled list needs at least as many entries as regions,
        // since both are read with the same index.
        var model = PaintModel.Instance;
        CurrentImage.id = id;
        model.saveData = new ColorSaveData { picID = id };
        model.saveTable.roomStateList.Clear();
        model.paintingData.colorCellInfos.Clear();
        model.totalCellCount = 0;
        for (var i = 0; i < regions.Count; i++)
        {
            var num = i + 1;
            var color = Color.Hex(Palette[i % Palette.Length]);
            // The cap keeps the count in step with the loop below: 3 regions with 5 filled gives
            // 3, and all three are marked. With 4 regions and 1 filled, region 0 is filled and 1
            // to 3 stay open.
            var info = new ColorCellInfo(color, num, new List<ColorNumberInfo>(), regions[i], Math.Min(filled[i], regions[i]));
            for (var r = 0; r < regions[i]; r++)
            {
                var isFill = r < filled[i];
                info.colorNumberInfos.Add(new ColorNumberInfo(num, r, (0, 0), 8, isFill));
                if (isFill) model.saveData.posList.Add(new ColorCellPos(num, r));
            }
            model.paintingData.colorCellInfos.Add(info);
            model.saveTable.roomStateList.Add(new ColorRoomState { num = num, color = color, cellCount = regions[i], finishedCount = info.fillCount });
            model.totalCellCount += regions[i];
        }
    }

    /// <summary>Records the next open region of colour <paramref name="num"/> and raises the after-fill check; false when none is open.</summary>
    public static bool FillOne(int num)
    {
        var model = PaintModel.Instance;
        foreach (var info in model.paintingData.colorCellInfos)
        {
            if (info.num != num) continue;
            foreach (var region in info.colorNumberInfos)
            {
                if (region.isFill) continue;
                // All three records change before the event, because its listeners read them; the
                // mosaic looks in posList. SetFillState also matters to the next call, which picks
                // its region by isFill.
                model.saveData?.posList.Add(new ColorCellPos(num, region.roomIndex));
                model.saveTable.AddFinishCount(num);
                model.paintingData.SetFillState(num, region.roomIndex);
                NumberEvent.StartCheck.Invoke();
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Developer scene "painting-ui": the painting screen over a plain background with a made-up picture of
/// twelve colours. F fills one region of the selected colour, C completes it, A fills on a timer,
/// S opens the settings, Z toggles zoom (the reset button), 1–9 long-press a colour.
/// </summary>
public static class PaintingUiScene
{
    public const string SceneName = "painting-ui";

    public static readonly int[] Regions = { 6, 4, 5, 8, 3, 6, 4, 5, 7, 3, 4, 5 };
    /// <summary>
    /// Paired with Regions by index. Colours 1 and 5 start complete, 4, 7, 9 and 11 start
    /// untouched, and the rest are partly filled.
    /// </summary>
    public static readonly int[] Filled = { 6, 1, 2, 0, 3, 4, 0, 1, 0, 2, 0, 1 };

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    private static void Build()
    {
        I18n.Instance.Init();
        // Has to precede mosaic.Build, which makes its tiles once and later only recolours them.
        PaintingUiFixture.Install(9001, Regions, Filled);
        var canvas = UIBuilder.CreateCanvas("Picture", sortingOrder: -10, referenceResolution: new System.Numerics.Vector2(768, 1368), matchWidthOrHeight: 0f);
        UIBuilder.CreateOverlay(canvas.Transform, "Background", UIStyle.Background).RaycastTarget = false;
        var mosaic = new GameObject("Mosaic").AddComponent<PaintingUiMosaic>();
        mosaic.Build(canvas.Transform);

        var driver = new GameObject("Painting UI driver");
        driver.AddComponent<PaintController>();
        var ctr = driver.AddComponent<GamingUICtr>();
        ctr.scaleValue = new FloatValue();
        ctr.scaleValue.prop.Value = 1f;
        driver.AddComponent<PaintingUiDriver>().ctr = ctr;
    }
}

/// <summary>The made-up picture: one tile per region, grey with its number until filled.</summary>
public sealed class PaintingUiMosaic : Behaviour
{
    private readonly List<(int num, int index, Image tile, Text label)> _tiles = new();

    public void Build(Transform canvas)
    {
        var card = UIBuilder.CreatePanel(canvas, "Card", UIStyle.Panel, 28);
        card.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(640, 760).WithPosition(0, 20);
        UIStyle.AddShadow(card.RectTransform, 28);
        card.RaycastTarget = false;
        const int columns = 8;
        const float tile = 68, gap = 8;
        var k = 0;
        foreach (var info in PaintModel.Instance.paintingData.colorCellInfos)
        {
            foreach (var region in info.colorNumberInfos)
            {
                // Tiles run row by row, 76 units apart, centred across the card. Tile k = 9 is
                // column 1, row 1, so x = -266 + 76 = -190 and y = 296 - 76 = 220. The row depends
                // on k / columns being an integer division.
                var x = -((columns - 1) * (tile + gap)) / 2f + k % columns * (tile + gap);
                var y = 330 - tile / 2f - k / columns * (tile + gap);
                var img = UIBuilder.CreatePanel(card.RectTransform, "Tile", Color.Hex("#EFEFEF"), 14);
                img.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(tile, tile).WithPosition(x, y);
                img.RaycastTarget = false;
                var label = UIStyle.CreateText(img.RectTransform, "N", info.num.ToString(CultureInfo.InvariantCulture), 26, Color.Hex("#8C8896"), UIStyle.SemiBold);
                label.RectTransform.Stretch();
                label.RaycastTarget = false;
                _tiles.Add((info.num, region.roomIndex, img, label));
                k++;
            }
        }
        Refresh();
        NumberEvent.StartCheck += Refresh;
    }

    /// <summary>
    /// The event is static and would otherwise go on calling Refresh on a destroyed mosaic.
    /// </summary>
    protected override void OnDestroy() => NumberEvent.StartCheck -= Refresh;

    private void Refresh()
    {
        var model = PaintModel.Instance;
        foreach (var (num, index, tile, label) in _tiles)
        {
            var filled = model.saveData?.posList.Contains(new ColorCellPos(num, index)) == true;
            var selected = model.selectNum.Value == num;
            // A filled tile shows its colour even when that colour is selected. The num - 1 index
            // relies on Install adding colours in order from 1.
            tile.Color = filled ? model.paintingData.colorCellInfos[num - 1].color : selected ? Color.Hex("#DCD8E0") : Color.Hex("#EFEFEF");
            label.GameObject.SetActive(!filled);
        }
    }

    protected override void Update()
    {
        // Polling picks up a changed selectNum, which this class does not subscribe to, within ten
        // frames.
        if (Time.FrameCount % 10 == 0) Refresh();
    }
}

/// <summary>Opens the screen and maps the keys.</summary>
public sealed class PaintingUiDriver : Behaviour
{
    public GamingUICtr? ctr;
    private bool _auto;
    private float _next;

    protected override void Start() => ctr?.ReopenView();

    protected override void Update()
    {
        var model = PaintModel.Instance;
        if (Input.GetKeyDown(Key.F)) PaintingUiFixture.FillOne(model.selectNum.Value);
        // Ends when FillOne finds no open region; each pass raises its own StartCheck.
        if (Input.GetKeyDown(Key.C)) while (PaintingUiFixture.FillOne(model.selectNum.Value)) { }
        if (Input.GetKeyDown(Key.A)) _auto = !_auto;
        if (Input.GetKeyDown(Key.S)) ctr?.m_ui?.settingBtn?.Press();
        // Any zoom above 1.5 returns to 1, and anything else, such as 1.2, goes to 2.
        if (Input.GetKeyDown(Key.Z) && ctr?.scaleValue is { } z) z.prop.Value = z.prop.Value > 1.5f ? 1f : 2f;
        for (var k = 1; k <= 9; k++)
            if (Input.GetKeyDown(Key.Digit0 + k)) EventManager.OnLongPressDown.Invoke(k);
        if (_auto && Time.TimeSinceStart >= _next)
        {
            // Timed from now rather than from the previous deadline, so a slow frame causes no
            // burst of catch-up fills. The timer keeps running once the colour is complete and
            // resumes filling when another is selected.
            _next = Time.TimeSinceStart + 0.35f;
            PaintingUiFixture.FillOne(model.selectNum.Value);
        }
    }
}
