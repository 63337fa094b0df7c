// Stand-in for the finish screen until it is built: the finished picture and the way back to the library.
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens
{
    /// <summary>
    /// The finish screen (stand-in): the painted picture on a card, a title, and "Back to library", which (like the
    /// back key) raises <see cref="EventManager.OnBackToMain"/>.
    /// </summary>
    [UIResPath(Path)]
    public sealed class VictoryView : BaseWindow
    {
        /// <summary>
        /// Names the template for both the window attribute and the registration below, so the two
        /// cannot drift apart.
        /// </summary>
        public const string Path = "Prefabs/Views/VictoryView";
        /// <summary>
        /// Length of the picture's longer side on screen; the card adds 48, a border of 24 on each
        /// side.
        /// </summary>
        public const int PictureSize = 560;

        public RawImage? picture;
        public Button? backBtn;
        /// <summary>The recommendation strip was asked for.</summary>
        public bool recommendShown;

        /// <summary>
        /// Owned by this window: created on the first successful show, reused by later ones and
        /// destroyed with the window.
        /// </summary>
        private Texture2D? _painted;
        private readonly CompositeDisposable _subscriptions = new();

        protected override void OnInitProperty(ref UIWindowProperty property)
        {
            property.windowType = UIWindowType.Normal;
            property.bgMaskMode = UIWindowBgMaskMode.None;
        }

        /// <summary>
        /// Without a button the whole chain is skipped. The subscription lives until the window is
        /// destroyed.
        /// </summary>
        protected override void OnInit() =>
            backBtn?.OnClickDelayAsObservable().Subscribe(_ => BackToLibrary()).AddTo(_subscriptions);

        /// <summary>
        /// Renders anew on each show, so the picture follows the model's current state.
        /// </summary>
        protected override void OnBeforeShow(UIWindowContextData? showData) => ShowPainted();

        protected override void OnAndroidBackDown() => BackToLibrary();

        /// <summary>Adds the recommendation strip (comes with the finish screen).</summary>
        public void ShowRecommend() => recommendShown = true;

        private void BackToLibrary()
        {
            // The window is dismissed before the event is raised, so listeners run after that
            // request. Without a UI manager the event is still raised.
            UIManager.InstanceNotAutoCreate?.DestroyWindow<VictoryView>();
            EventManager.OnBackToMain.Invoke();
        }

        private void ShowPainted()
        {
            if (picture is null) return;
            var model = PaintModel.Instance;
            var (w, h) = model.quadSize.Value;
            var side = ColorMaterialData.PreviewWidth;
            // Keeps the picture's proportions: a 1000 × 1500 picture gets a height of 1.5 times
            // the preview width. An unset size falls back to a square, and the minimum of 1 stops
            // a very wide picture from rounding to zero rows.
            var height = w > 0 && h > 0 ? Math.Max(1, (int)MathF.Round(side * (float)h / w)) : side;
            var pixels = model.materialData.RenderPainted(side, height);
            // With nothing rendered the image stays as it was, which on a first show means
            // transparent.
            if (pixels is null) return;
            _painted ??= new Texture2D(side, height);
            // The texture must have the new dimensions before the raw pixels are loaded, since
            // their count depends on both sides.
            if (_painted.Width != side || _painted.Height != height) _painted.Reinitialize(side, height);
            _painted.LoadRawData(pixels);
            _painted.Apply();
            picture.Texture = _painted;
            // Lifts the template's zero alpha now that there is a texture to show, and leaves its
            // colours untinted.
            picture.Color = Color.White;
            // Fits the longer side to the picture size: proportions of 2:3 become about 373 × 560.
            var scale = PictureSize / (float)Math.Max(side, height);
            picture.RectTransform.WithSize(side * scale, height * scale);
        }

        protected override void OnDestroyWindow()
        {
            _subscriptions.Dispose();
            if (_painted is not null) DestroyImmediate(_painted);
            // Cleared so that no later code writes into the destroyed texture.
            _painted = null;
        }

        private static GameObject BuildTemplate()
        {
            var root = WindowTemplates.CreateWindowRoot("VictoryView");
            // Inactive until the picture and button are assigned, because the window subscribes to
            // that button when it initialises.
            root.GameObject.SetActive(false);
            var w = root.GameObject.AddComponent<VictoryView>();
            UIBuilder.CreateOverlay(root, "Background", UIStyle.Background);
            var title = UIStyle.CreateText(root, "Title", LocalizationManager.Localize("Victory.Title"), UIStyle.TitleSize, UIStyle.TextPrimary, UIStyle.Bold);
            title.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithSize(640, 64).WithPosition(0, -150);
            var card = UIBuilder.CreatePanel(root, "Card", UIStyle.Panel, UIStyle.PanelRadius);
            card.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PictureSize + 48, PictureSize + 48).WithPosition(0, 40);
            card.RaycastTarget = false;
            UIStyle.AddShadow(card.RectTransform);
            var pic = UIBuilder.CreateRawImage(card.RectTransform, "Picture", null);
            pic.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(PictureSize, PictureSize);
            // Fully transparent, so no blank white square appears before the painted texture is
            // set.
            pic.Color = new Color32(255, 255, 255, 0);
            pic.RaycastTarget = false;
            w.picture = pic;
            w.backBtn = UIStyle.CreateButton(root, "Back", LocalizationManager.Localize("Victory.Back"), UIStyle.Accent, Color.White, 520);
            w.backBtn.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithSize(520, 96).WithPosition(0, 160);
            root.GameObject.SetActive(true);
            return root.GameObject;
        }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
        [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
        internal static void RegisterTemplate()
        {
            // Only the builder is handed over, and a template already registered under this path
            // is kept.
            if (!Resources.HasTemplate(Path)) Resources.RegisterTemplate(Path, BuildTemplate);
        }
    }
}
