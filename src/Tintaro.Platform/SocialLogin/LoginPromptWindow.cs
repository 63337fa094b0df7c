/*
 * Shows a card that asks for a name and hands the result back as a task. Ask closes a window that
 * is still open, builds a new one and returns the task of its completion source. The buttons, the
 * field's submit event and the back key polled in Update all lead to Answer, which completes that
 * task once. OnDestroy completes it with null when the window goes away by another route, so an
 * awaiting caller is not left hanging. Both paths share the _answered latch.
 */
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Platform.SocialLogin;

/// <summary>
/// The local identity provider's login window: a card over everything that asks for the player's name.
/// "Log in" (or Enter) answers the name typed, "Cancel" (or Escape) answers null. The window removes
/// itself once it has answered.
/// </summary>
public sealed class LoginPromptWindow : Behaviour
{
    public const int SortingOrder = 30000;
    public const int MaxName = 40;

    /// <summary>
    /// Null until Ask sets it after Build, so an answer given before then would reach nobody.
    /// </summary>
    private TaskCompletionSource<string?>? _answer;
    /// <summary>
    /// Set by the first answer or by the destruction, whichever comes first. It keeps a double
    /// click, or Enter followed by Escape, from answering twice.
    /// </summary>
    private bool _answered;

    public InputField? Field { get; private set; }

    public Button? LoginButton { get; private set; }

    public Button? CancelButton { get; private set; }

    /// <summary>The window on screen now, if any.</summary>
    public static LoginPromptWindow? Current { get; private set; }

    /// <summary>Shows the window and answers the name, or null when cancelled.</summary>
    public static Task<string?> Ask()
    {
        // A second request cancels the first: the earlier caller receives null, and the screen
        // holds one prompt at a time.
        Current?.Answer(null);
        var window = Build();
        Current = window;
        window._answer = new TaskCompletionSource<string?>();
        return window._answer.Task;
    }

    private static LoginPromptWindow Build()
    {
        var canvas = UIBuilder.CreateCanvas("SocialLoginPrompt", SortingOrder);
        var root = (RectTransform)canvas.Transform;
        // The component sits on the canvas's own object, so destroying that object in Answer takes
        // the shade and the card with it.
        var window = canvas.GameObject.AddComponent<LoginPromptWindow>();

        var shade = UIBuilder.CreateOverlay(root, "Shade", new Color(0, 0, 0, 0.45f));
        shade.RectTransform.Stretch();

        var card = UIBuilder.CreatePanel(root, "Card", Color.White, 28);
        card.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(600, 540);
        var rt = card.RectTransform;

        var title = Label(rt, "Title", "Tintaro ID", 40, Color.Hex("#25232A"), "fonts/Inter-Bold");
        title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -48).WithSize(520, 52);
        var body = Label(rt, "Body", "Log in with your name to keep your pictures on every device.", 26, Color.Hex("#77737F"), "fonts/Inter-Regular");
        body.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -112).WithSize(520, 72);

        var fieldBg = UIBuilder.CreatePanel(rt, "NameField", Color.Hex("#F4F1ED"), 20);
        fieldBg.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, -204).WithSize(520, 84);
        var text = Label(fieldBg.RectTransform, "Text", "", 30, Color.Hex("#25232A"), "fonts/Inter-Regular", TextAnchor.MiddleLeft);
        // Whatever the player types is shown literally, so characters that look like markup stay
        // visible.
        text.RichText = false;
        text.RectTransform.Stretch(24, 0, 24, 0);
        var placeholder = Label(fieldBg.RectTransform, "Placeholder", "Your name", 30, Color.Hex("#A9A5AE"), "fonts/Inter-Regular", TextAnchor.MiddleLeft);
        placeholder.RectTransform.Stretch(24, 0, 24, 0);
        var caret = UIBuilder.CreateImage(fieldBg.RectTransform, "Caret", Color.Hex("#FF6F61"));
        caret.RectTransform.WithAnchor(AnchorPreset.MiddleLeft).WithPivot(0.5f, 0.5f).WithSize(3, 38);
        // The caret must not catch the pointer in place of the field behind it.
        caret.RaycastTarget = false;
        caret.Enabled = false;
        var field = fieldBg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CaretGraphic = caret;
        // The limit applies while typing, before Submit trims, so spaces at either end count
        // towards it.
        field.CharacterLimit = MaxName;
        field.OnSubmit.AddListener(_ => window.Submit());
        window.Field = field;

        // Cancel sits at 28 and is 80 high, so it reaches 108; Login at 124 leaves a gap of 16.
        // Change these offsets together with the button height.
        window.LoginButton = PillButton(rt, "Login", "Log in", Color.Hex("#3B5BDB"), Color.White, 124);
        window.LoginButton.OnClick.AddListener(window.Submit);
        window.CancelButton = PillButton(rt, "Cancel", "Cancel", Color.Hex("#F7F5F2"), Color.Hex("#25232A"), 28);
        window.CancelButton.OnClick.AddListener(() => window.Answer(null));
        return window;
    }

    protected override void Start() => Field?.ActivateInputField();

    protected override void Update()
    {
        if (Input.BackPressed) Answer(null);
    }

    /// <summary>Answers the typed name (nothing happens while the field is blank).</summary>
    public void Submit()
    {
        // "  Ana " answers "Ana", while "   " trims to nothing and leaves the window open.
        var name = Field?.Text.Trim() ?? "";
        if (name.Length > 0) Answer(name);
    }

    /// <summary>Answers and removes the window; later answers are ignored.</summary>
    public void Answer(string? name)
    {
        if (_answered) return;
        // The latch and Current are settled before the result is set, because the awaiting code
        // may run inside TrySetResult and could call Ask again. With the latch set, the OnDestroy
        // that follows does not answer null over the name.
        _answered = true;
        if (Current == this) Current = null;
        Destroy(GameObject);
        _answer?.TrySetResult(name);
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
        if (!_answered)
        {
            _answered = true;
            _answer?.TrySetResult(null);
        }
    }

    private static Text Label(RectTransform parent, string name, string value, float size, Color color, string font,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UIBuilder.CreateRect(parent, name).GameObject.AddComponent<Text>();
        text.Font = Font.Load(font);
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Value = value;
        // Labels let the pointer through to the panel or button they lie on.
        text.RaycastTarget = false;
        return text;
    }

    private static Button PillButton(RectTransform parent, string name, string label, Color fill, Color labelColor, float bottom)
    {
        var image = UIBuilder.CreatePill(parent, name, fill);
        image.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 80);
        image.RectTransform.AnchoredPosition = new Vector2(0, bottom);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = Label(image.RectTransform, "Label", label, 30, labelColor, "fonts/Inter-SemiBold");
        text.RectTransform.Stretch();
        return button;
    }
}
