/*
 * Developer window that is built entirely in code and drives other parts of the game through their
 * shared instances. BuildTemplate is registered when the module loads; it creates the widgets and
 * stores them in the public fields, and OnStart later binds those fields to handlers. A click
 * handler reads its input box, lets ReadTestId or ReadCount turn the text into a number, and
 * passes the result to a controller or model, doing nothing when the text is not a number. The
 * panel keeps little state itself, just whether it is expanded and whether the add buttons show.
 * Wiping local data takes two clicks and goes through a replaceable delegate, so the handler can
 * run without touching real files.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.Guide;

namespace Tintaro.Game.DevTools;

/// <summary>What the id box of the test panel does with a text.</summary>
public enum TestIdAction
{
    /// <summary>Not a whole number: nothing.</summary>
    None,
    /// <summary>9999: shows or hides the add buttons.</summary>
    ToggleAddButtons,
    /// <summary>A text holding "9999" (99990, 99991, 99992 set a tutorial flag first): opens the tutorial.</summary>
    Guide,
    /// <summary>Any other number: enters that picture.</summary>
    EnterPicture,
}

/// <summary>
/// The developer test panel, over everything else: collapsed it is one switch button; expanded it enters any
/// picture or tutorial variant by id, adds hints and buckets, finishes the running picture, halves the picture
/// decoding size, flips the mode-choice switch, clears the player's copy on the server, loads a local test
/// picture and wipes all local data (after a confirmation). Only the developer option of the app shows it.
/// </summary>
[UIResPath(TemplatePath)]
public sealed class TestPanel : BaseWindow
{
    public const string TemplatePath = "Prefabs/Views/TestPanel";
    /// <summary>
    /// Both labels name the state the panel is in, not the one a click leads to: SwitchBtnClick
    /// writes ExpandedLabel while the panel is open.
    /// </summary>
    public const string ExpandedLabel = "Test mode", CollapsedLabel = "Normal mode";
    /// <summary>
    /// Joined with NothingToComplete into one log line and one toast when OnClearClick finds no
    /// live picture.
    /// </summary>
    public const string JigsawToCome = "The jigsaw puzzle is still to come: there is no puzzle to finish";
    public const string NothingToComplete = "No picture is being coloured";

    /// <summary>
    /// BuildTemplate fills these references. They stay nullable, so the handlers check each one
    /// before use and a template without some widget still works.
    /// </summary>
    public Button? switchBtn;
    public Text? switchBtnText;
    public GameObject? showGo;
    public Button? addHintBtn;
    public InputField? addHintText;
    public Button? addBucketBtn;
    public InputField? addBucketText;
    public Button? changeImageBtn;
    public Button? completeBtn;
    public Button? deleteUserDataBtn;
    public Button? testImgBtn;
    public InputField? testId;
    public Toggle? halfParaToggle;
    public Text? halfParaText;
    public Button? deleteServerDataBtn;
    public Button? changeEnterGameWay;
    public Text? changeEnterGameWayText;
    public GameObject? confirmGo;
    public Button? confirmWipeBtn;
    public Button? cancelWipeBtn;

    /// <summary>
    /// Starts as true although the panel opens collapsed, because OnStart calls SwitchBtnClick once
    /// and that flips it to false. Changing this default would open the panel expanded.
    /// </summary>
    public bool isShow = true;
    /// <summary>
    /// Off at first, so the hint and bucket add buttons stay hidden until 9999 is entered in the id
    /// box. The input fields beside them are not affected.
    /// </summary>
    public bool isShowAddBtns;

    /// <summary>
    /// Holds the click subscriptions made by Bind until OnDestroyWindow disposes them.
    /// </summary>
    private readonly List<IDisposable> _subscriptions = new();

    /// <summary>Wipes the data folder and the settings and quits; tests replace it.</summary>
    internal static Action WipeAndQuit = DeleteUserDataNow;

    /// <summary>
    /// The field initialiser has already set the real wipe by the time this runs. The callback
    /// registered here puts it back on a framework reset, so a replacement made by one test does
    /// not leak into the next.
    /// </summary>
    static TestPanel() => FrameworkReset.Register(static () => WipeAndQuit = DeleteUserDataNow);

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    /// <summary>
    /// A module initialiser runs before other code of the assembly is used, so the template is
    /// known under TemplatePath before the window can be opened.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate() => PopupWindows.RegisterTemplate(TemplatePath, BuildTemplate);

    /// <summary>What the id box does with <paramref name="text"/>, and the number it read.</summary>
    public static (TestIdAction Action, int Id) ReadTestId(string? text)
    {
        // Null is treated as an empty text, which then fails the parse and ends as None. The
        // trimmed text is kept because the guide check below looks at characters, not at the
        // number.
        var trimmed = (text ?? "").Trim();
        // Only digits with an optional leading sign pass: "-5" is read as -5, while "1,000", "1.5"
        // and numbers beyond the int range give None with id 0.
        if (!int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) return (TestIdAction.None, 0);
        // Compares the number, so "09999" also toggles. It must come before the text check below,
        // which "9999" would satisfy too.
        if (id == 9999) return (TestIdAction.ToggleAddButtons, id);
        // Looks for the digits anywhere in the text: "99991" and "199995" both open the tutorial,
        // so a picture whose id contains 9999 cannot be entered from this box.
        if (trimmed.Contains("9999", StringComparison.Ordinal)) return (TestIdAction.Guide, id);
        return (TestIdAction.EnterPicture, id);
    }

    /// <summary>The whole number in an add box, or none.</summary>
    public static int? ReadCount(string? text) =>
        int.TryParse((text ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    /// <summary>
    /// Builds the widgets and wires them to the component's fields. Rows are placed from top to
    /// bottom by lowering one shared y, so the order of the statements is the order on screen.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        var root = PopupWindows.CreateRoot("TestPanel");
        var w = root.GameObject.AddComponent<TestPanel>();
        w.switchBtn = UIStyle.CreateButton(root, "SwitchBtn", CollapsedLabel, new Color(0.15f, 0.15f, 0.2f, 0.85f), Color.White, 250, 48);
        w.switchBtn.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -6);
        // The button makes its own label; the reference is kept so that SwitchBtnClick can rewrite
        // it.
        w.switchBtnText = w.switchBtn.GetComponentInChildren<Text>(true);

        var panel = UIBuilder.CreatePanel(root, "ShowGo", new Color(0.12f, 0.12f, 0.16f, 0.92f), 20);
        panel.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(520, 600).WithPosition(0, -64);
        w.showGo = panel.GameObject;
        var p = panel.RectTransform;
        // Top of the current row, captured by the three local functions below. A row is 56 high
        // and y drops by 72, leaving a gap of 16: the rows start at -24, -96, -168 and so on.
        // Lower y before adding the widgets of a new row, or they land on the previous one.
        var y = -24f;
        Text Label(string name, string value, float x, float width)
        {
            var t = UIStyle.CreateText(p, name, value, 24, Color.White, UIStyle.SemiBold, TextAnchor.MiddleLeft);
            t.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(width, 56).WithPosition(x, y);
            return t;
        }
        Button Btn(string name, string label, float x, float width, Color? fill = null)
        {
            var b = UIStyle.CreateButton(p, name, label, fill ?? UIStyle.Accent, Color.White, width, 56);
            b.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(x, y);
            return b;
        }
        // An input field is a white panel that takes the clicks, with a text and a caret inside.
        // The text has rich text off, so typed tags appear as plain characters.
        InputField Field(string name, float x, float width)
        {
            var bg = UIBuilder.CreatePanel(p, name, Color.White, 12);
            bg.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(width, 56).WithPosition(x, y);
            var text = UIStyle.CreateText(bg.RectTransform, "Text", "", 24, UIStyle.TextPrimary, UIStyle.SemiBold, TextAnchor.MiddleLeft);
            text.RichText = false;
            text.RectTransform.Stretch(10, 0, 10, 0);
            var caret = UIBuilder.CreateImage(bg.RectTransform, "Caret", UIStyle.Accent);
            caret.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0.5f, 0.5f).WithSize(3, 32);
            // The caret must not catch pointer hits meant for the field behind it, and it starts
            // hidden.
            caret.RaycastTarget = false;
            caret.Enabled = false;
            var field = bg.GameObject.AddComponent<InputField>();
            field.TargetGraphic = bg;
            field.TextComponent = text;
            field.CaretGraphic = caret;
            // Nine characters hold at most 999999999, which is below int.MaxValue (2147483647), so
            // digits typed here cannot overflow the parse.
            field.CharacterLimit = 9;
            return field;
        }

        Label("IdLabel", "Picture id", 20, 150);
        w.testId = Field("TestId", 170, 170);
        w.testImgBtn = Btn("TestImgBtn", "Enter", 356, 144);
        y -= 72;
        Label("HintLabel", "Hints", 20, 150);
        w.addHintText = Field("AddHintText", 170, 170);
        w.addHintBtn = Btn("AddHintBtn", "Add", 356, 144);
        y -= 72;
        Label("BucketLabel", "Buckets", 20, 150);
        w.addBucketText = Field("AddBucketText", 170, 170);
        w.addBucketBtn = Btn("AddBucketBtn", "Add", 356, 144);
        y -= 72;
        w.completeBtn = Btn("CompleteBtn", "Complete", 20, 230, UIStyle.Success);
        w.changeImageBtn = Btn("ChangeImageBtn", "Local picture", 270, 230);
        y -= 72;
        var toggleBox = UIBuilder.CreatePanel(p, "HalfParaToggle", Color.White, 10);
        toggleBox.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(56, 56).WithPosition(20, y);
        var check = UIBuilder.CreatePanel(toggleBox.RectTransform, "Check", UIStyle.Accent, 6);
        check.RectTransform.Stretch(10);
        // The check mark lies on top of the box, so it lets pointer hits through to the toggle's
        // target graphic.
        check.RaycastTarget = false;
        var toggle = toggleBox.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = toggleBox;
        toggle.Graphic = check;
        w.halfParaToggle = toggle;
        Label("HalfParaLabel", "Decode size", 92, 170);
        // The "1" is a starting text; OnHalfParaChanged rewrites it as soon as the window starts.
        w.halfParaText = Label("HalfParaText", "1", 262, 80);
        w.changeEnterGameWay = Btn("ChangeEnterGameWay", "Mode choice", 330, 170);
        w.changeEnterGameWayText = w.changeEnterGameWay.GetComponentInChildren<Text>(true);
        y -= 72;
        w.deleteServerDataBtn = Btn("DeleteServerDataBtn", "Clear server copy", 20, 480, new Color(0.35f, 0.35f, 0.45f, 1f));
        y -= 72;
        w.deleteUserDataBtn = Btn("DeleteUserDataBtn", "Wipe all data", 20, 480, new Color(0.75f, 0.2f, 0.2f, 1f));
        y -= 72;
        var confirm = UIBuilder.CreateRect(p, "ConfirmGo");
        confirm.WithAnchor(AnchorPreset.TopLeft).WithSize(480, 128).WithPosition(20, y);
        var question = UIStyle.CreateText(confirm, "Question", "Wipe every file and setting and quit?", 22, UIStyle.Gold, UIStyle.SemiBold, TextAnchor.MiddleLeft);
        question.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithSize(480, 48).WithPosition(0, 0);
        w.confirmWipeBtn = UIStyle.CreateButton(confirm, "ConfirmWipeBtn", "Wipe", new Color(0.75f, 0.2f, 0.2f, 1f), Color.White, 230, 56);
        w.confirmWipeBtn.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(0, -60);
        w.cancelWipeBtn = UIStyle.CreateButton(confirm, "CancelWipeBtn", "Cancel", UIStyle.Background, UIStyle.TextPrimary, 230, 56);
        w.cancelWipeBtn.RectTransform.WithAnchor(AnchorPreset.TopLeft).WithPosition(250, -60);
        // Question and both buttons sit under this one object, so showing or hiding it switches
        // the whole confirmation. OnStart hides it.
        w.confirmGo = confirm.GameObject;
        return PopupWindows.Finish(root);
    }

    /// <summary>
    /// Sets the window's traits through the ref argument: type Top2, no background mask, and flags
    /// that keep it from becoming the top window and from being destroyed.
    /// </summary>
    protected override void OnInitProperty(ref UIWindowProperty property)
    {
        property.windowType = UIWindowType.Top2;
        property.bgMaskMode = UIWindowBgMaskMode.None;
        property.allowBecomeTopWindow = false;
        property.dontDestroy = true;
    }

    /// <summary>
    /// Puts the panel into its opening state: confirmation hidden, collapsed, add buttons as
    /// isShowAddBtns says, decode size back to 1, and the mode label showing the current switch.
    /// </summary>
    protected override void OnStart()
    {
        testId?.GameObject.SetActive(true);
        confirmGo?.SetActive(false);
        Bind(switchBtn, static w => w.SwitchBtnClick());
        Bind(testImgBtn, static w => w.OnTestClick());
        Bind(addHintBtn, static w => w.AddHitnBtnClick());
        Bind(addBucketBtn, static w => w.AddBucketBtnClick());
        Bind(completeBtn, static w => w.OnClearClick());
        Bind(changeImageBtn, static w => w.OnChangeImageClick());
        Bind(deleteServerDataBtn, static w => w.OnDeleteSeverDataClick());
        Bind(changeEnterGameWay, static w => w.OnChangeEnterGameWay());
        Bind(deleteUserDataBtn, static w => w.AskDeleteUserData());
        Bind(confirmWipeBtn, static w => w.DeleteUserData());
        Bind(cancelWipeBtn, static w => w.confirmGo?.SetActive(false));
        // Used here as the initialiser: it turns isShow from true to false, which hides the body
        // and writes the collapsed label. A second call would open the panel.
        SwitchBtnClick();
        SetAddBtnsState(isShowAddBtns);
        if (halfParaToggle is not null)
        {
            // The handler is also called directly after IsOn is set, because assigning a value the
            // toggle already has need not raise a change. Without that call, halfPara and its
            // label could keep a value from before.
            halfParaToggle.OnValueChanged.AddListener(OnHalfParaChanged);
            halfParaToggle.IsOn = false;
            OnHalfParaChanged(false);
        }
        ShowModeSwitch();
    }

    /// <summary>
    /// Skips a missing button. The window is passed as the subscription's state, which is why the
    /// lambdas in OnStart can be static and receive it as w.
    /// </summary>
    private void Bind(Button? button, Action<TestPanel> action)
    {
        if (button is null) return;
        _subscriptions.Add(button.OnClickDelayAsObservable().Subscribe(this, (_, w) => action(w)));
    }

    /// <summary>
    /// Ends the click subscriptions so that no handler runs against a destroyed window.
    /// </summary>
    protected override void OnDestroyWindow()
    {
        foreach (var s in _subscriptions) s.Dispose();
        _subscriptions.Clear();
    }

    public void SwitchBtnClick()
    {
        isShow = !isShow;
        showGo?.SetActive(isShow);
        if (switchBtnText is not null) switchBtnText.Value = isShow ? ExpandedLabel : CollapsedLabel;
    }

    public void SetAddBtnsState(bool show)
    {
        addHintBtn?.GameObject.SetActive(show);
        addBucketBtn?.GameObject.SetActive(show);
    }

    /// <summary>
    /// The guide gets the trimmed text and not the number, because EnterGuideGame matches its
    /// variants as strings. None has no case and so does nothing; without an EnterGameManager, a
    /// picture id does nothing either.
    /// </summary>
    public void OnTestClick()
    {
        var text = testId?.Text ?? "";
        var (action, id) = ReadTestId(text);
        switch (action)
        {
            case TestIdAction.ToggleAddButtons:
                isShowAddBtns = !isShowAddBtns;
                SetAddBtnsState(isShowAddBtns);
                break;
            case TestIdAction.Guide:
                EnterGuideGame(text.Trim());
                break;
            case TestIdAction.EnterPicture:
                EnterGameManager.Instance?.EnterGameById(id);
                break;
        }
    }

    /// <summary>Sets the tutorial flag a variant names and opens the tutorial.</summary>
    public static void EnterGuideGame(string text)
    {
        var guide = GuideController.Instance;
        switch (text)
        {
            // The flags are set before the view opens. Texts such as "99993" match no case and
            // open the tutorial with the flags as they are; 99990 leaves guideType alone.
            case "99990": guide.isFirstEnterGame = false; break;
            case "99991": guide.guideType = GuideType.Tutorial; break;
            case "99992": guide.guideType = GuideType.Normal; break;
        }
        guide.OpenGuideView();
        // Tests the current guideType, not the text, so 99990 also gets the hint and the first
        // state if the type is already Tutorial. This runs after OpenGuideView, on the opened
        // guide.
        if (guide.guideType == GuideType.Tutorial)
        {
            guide.isShowHint = true;
            guide.SetViewState(GuideStateType.First);
        }
    }

    /// <summary>
    /// An empty or non-numeric box gives null and nothing happens. The sign is kept, so "-3" passes
    /// -3 on to the model.
    /// </summary>
    public void AddHitnBtnClick()
    {
        if (ReadCount(addHintText?.Text) is { } n) HintTwiceModel.Instance.AddHintCount(n);
    }

    public void AddBucketBtnClick()
    {
        if (ReadCount(addBucketText?.Text) is { } n) PaintBucketModel.Instance.ChangeBucket(n);
    }

    /// <summary>Fills every region of the picture being coloured at once; there is no puzzle window yet to finish.</summary>
    public void OnClearClick()
    {
        // With a live controller the fill is started and not awaited, so this handler returns
        // while PaintAll may still be running. The toast below is reached only when no picture is
        // live.
        if (PaintController.Live is { } controller)
        {
            Log.Info("[test] complete: every region of picture " + CurrentImage.id.ToString(CultureInfo.InvariantCulture) + " filled");
            _ = controller.PaintAll();
            return;
        }
        Log.Info("[test] complete: " + NothingToComplete + "; " + JigsawToCome);
        Toast.Show(NothingToComplete + ". " + JigsawToCome, E_toastType.top, 2f);
    }

    /// <summary>
    /// Keeps the model and the label in step: on gives 0.5, off gives 1. The factor lives in the
    /// shared PaintModel, so it outlasts this window.
    /// </summary>
    private void OnHalfParaChanged(bool on)
    {
        PaintModel.Instance.halfPara = on ? 0.5f : 1f;
        if (halfParaText is not null) halfParaText.Value = on ? "0.5" : "1";
    }

    private void OnChangeEnterGameWay()
    {
        // Zero becomes 1 and every other value becomes 0, so a switch holding 2 goes to 0 first.
        GameConfig.chooseModeSwitch = GameConfig.chooseModeSwitch == 0 ? 1 : 0;
        ShowModeSwitch();
    }

    private void ShowModeSwitch()
    {
        if (changeEnterGameWayText is not null) changeEnterGameWayText.Value = "Mode " + GameConfig.chooseModeSwitch.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Clears the account's copy on the server; it needs the session of a login.</summary>
    public void OnDeleteSeverDataClick()
    {
        // The task can be dropped here because ClearServerDataAsync catches its own exceptions.
        _ = ClearServerDataAsync();
    }

    private static async Task ClearServerDataAsync()
    {
        // A failed call ends as a warning in the log; nothing is shown on the panel.
        try { await ServerPlayerDataController.Instance.ClearSeverData(); }
        catch (Exception e) { Log.Warning("ClearServerData fail " + e.Message); }
    }

    /// <summary>Leaves the picture and enters an empty record through the local test loader, which asks for a test folder.</summary>
    public void OnChangeImageClick()
    {
        // Both flags are raised before the entry is requested at the end. Between the two, a
        // running picture is quit first and the paint model's save data is cleared after that, so
        // the new entry does not start on the old picture's data.
        LevelLocalLoaderManager.IsReloadLocalImage = true;
        LevelLocalLoaderManager.UseForNextEntry = true;
        if (SceneManager.ActiveScene.Name == AppConst.GAMING_SCENE)
        {
            Log.Info("OnChange Image QuitGame");
            Colouring.GamingLogic.Instance?.QuitGame();
        }
        PaintModel.Instance.ClearSaveData();
        EnterGameManager.Instance?.EnterGameByItem(new Data.Server.ResourcesItem());
    }

    /// <summary>
    /// Only shows the question; nothing is deleted until the Wipe button calls DeleteUserData.
    /// </summary>
    private void AskDeleteUserData() => confirmGo?.SetActive(true);

    /// <summary>After the confirmation: wipes every file of the data folder and every setting, then quits.</summary>
    public void DeleteUserData()
    {
        confirmGo?.SetActive(false);
        WipeAndQuit();
    }

    /// <summary>
    /// The default behind WipeAndQuit. Files go first, then the settings are cleared and saved so
    /// that the empty state is stored, and quitting comes last because the steps before it must
    /// have run.
    /// </summary>
    private static void DeleteUserDataNow()
    {
        WipeFolder(Application.PersistentDataPath);
        Prefs.DeleteAll();
        Prefs.Save();
        Application.Quit();
    }

    /// <summary>Deletes every file and folder inside <paramref name="folder"/> (files in use are left, with a warning).</summary>
    public static void WipeFolder(string folder)
    {
        // A folder that does not exist counts as already empty. The folder itself is kept; just
        // its contents go.
        if (!Directory.Exists(folder)) return;
        foreach (var dir in Directory.GetDirectories(folder))
        {
            // Each deletion has its own try, so one locked folder does not stop the rest. A
            // recursive delete that fails part way may already have removed some of the contents.
            // Exceptions of other types reach the caller.
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[test] cannot delete " + dir + ": " + e.Message); }
        }
        foreach (var file in Directory.GetFiles(folder))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("[test] cannot delete " + file + ": " + e.Message); }
        }
    }
}
