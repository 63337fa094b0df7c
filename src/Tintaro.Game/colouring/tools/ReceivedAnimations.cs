using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Tools;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Tools
{
    /// <summary>The shared motion of the received animations: the badge pops up where it is and flies to its button.</summary>
    public static class ReceivedFlight
    {
        /// <summary>
        /// Shows <paramref name="image"/> at its resting anchored position and flies it, scaling down, to the place of
        /// <paramref name="target"/> (any transform of the same canvas); the image hides when it lands.
        /// </summary>
        public static Sequence? Play(object id, RectTransform? image, Vector2 rest, Transform? target)
        {
            if (image is null || target is null || image.Parent is not { } parent) return null;
            Tweens.Kill(image);
            image.GameObject.SetActive(true);
            var to = parent.InverseTransformPoint(target.Position);
            return Utils.ScaleMoveAnimation(id, image, rest, new Vector3(to.X, to.Y, 0f), () =>
            {
                if (image) image.GameObject.SetActive(false);
            });
        }
    }

    /// <summary>
    /// Hints arriving on the painting screen: the one-hint flight after a rewarded ad that adds a hint, and the
    /// received animations of hints granted (a "+2" badge, or "∞" for unlimited hints) flying to the hint button.
    /// </summary>
    public sealed class GetHintAni : Behaviour
    {
        public const string resultAnimationName = "ResultAnimationId";

        public RectTransform? oneAwardStartTran, oneAwardEndTran;
        public Text? _countText;
        public RectTransform? _showGo;
        public RectTransform? showingImage, showingImageInfnite;
        public Transform? targetPosition;

        private Vector3 _startWorld;
        private Vector2 _imageRest, _infiniteRest;
        private Action<int>? _setCount, _animate;

        protected override void Awake()
        {
            if (oneAwardStartTran is not null) _startWorld = oneAwardStartTran.Position;
            if (showingImage is not null) _imageRest = showingImage.AnchoredPosition;
            if (showingImageInfnite is not null) _infiniteRest = showingImageInfnite.AnchoredPosition;
            showingImageInfnite?.GameObject.SetActive(false);
            _setCount = SetCount;
            _animate = OnGetHintAnimation;
            EventManager.GetHintInGame += _setCount;
            EventManager.GetHintInGameByAni += _animate;
        }

        protected override void OnDestroy()
        {
            if (_setCount is not null) EventManager.GetHintInGame -= _setCount;
            if (_animate is not null) EventManager.GetHintInGameByAni -= _animate;
            Tweens.Kill(resultAnimationName);
            if (_showGo is not null) Tweens.Kill(_showGo);
        }

        /// <summary>The one-hint flight with <paramref name="count"/> on its label.</summary>
        public void SetCount(int count)
        {
            if (_countText is not null) _countText.Value = "+" + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            GetOneHintByShopWatch();
        }

        /// <summary>-1: the unlimited-hints animation; any other value: the hints-received animation.</summary>
        public void OnGetHintAnimation(int count)
        {
            var unlimited = count == -1;
            ReceivedFlight.Play(resultAnimationName, unlimited ? showingImageInfnite : showingImage, unlimited ? _infiniteRest : _imageRest, targetPosition);
        }

        /// <summary>The one-hint flight with its label unchanged: from its start to the hint button in 0.5 s.</summary>
        public void GetOneHintByShopWatch()
        {
            if (_showGo is null || oneAwardEndTran is null) return;
            _showGo.GameObject.SetActive(true);
            Tweens.Kill(_showGo);
            _showGo.Position = _startWorld;
            _showGo.LocalScale = Vector3.One;
            _showGo.DOMove(oneAwardEndTran.Position, 0.5f).SetEase(Ease.InOutCubic).SetTarget(_showGo)
                .OnComplete(() => { if (_showGo) _showGo.GameObject.SetActive(false); });
        }
    }

    /// <summary>Buckets arriving on the painting screen: a "+2" bucket badge flies to the bucket button.</summary>
    public sealed class GetPaintBucketAni : Behaviour
    {
        public const string resultAnimationName = "ResultAnimationIdPaint";

        public RectTransform? showingImage;
        public Transform? targetPosition;

        private Vector2 _rest;
        private Action? _play;

        protected override void Awake()
        {
            if (showingImage is not null) _rest = showingImage.AnchoredPosition;
            _play = Play;
            EventManager.GetPaintBucketInGameByAni += _play;
        }

        protected override void OnDestroy()
        {
            if (_play is not null) EventManager.GetPaintBucketInGameByAni -= _play;
            Tweens.Kill(resultAnimationName);
        }

        public void Play() => ReceivedFlight.Play(resultAnimationName, showingImage, _rest, targetPosition);
    }
}

namespace Tintaro.Game.Colouring.Screens
{
    public sealed partial class GamingUI
    {
        public GetHintAni? getHintAni;
        public GetPaintBucketAni? getPaintBucketAni;

        /// <summary>The badges of the received animations, hidden in the middle of the screen until stock arrives.</summary>
        private static void BuildReceived(GamingUI w, RectTransform screen, RectTransform hintBtn, RectTransform bucketBtn)
        {
            var hints = screen.GameObject.AddComponent<GetHintAni>();
            hints.showingImage = RewardBadge(screen, "HintsReceived", HintIcon, "+2");
            hints.showingImageInfnite = RewardBadge(screen, "UnlimitedHints", HintIcon, "∞");
            var one = RewardBadge(screen, "OneHint", HintIcon, "+1");
            hints._showGo = one;
            hints._countText = one.GameObject.GetComponentsInChildren<Text>(true).LastOrDefault();
            hints.oneAwardStartTran = UIBuilder.CreateRect(screen, "OneHintStart").WithAnchor(AnchorPreset.MiddleCenter).WithSize(1, 1).WithPosition(0, 120);
            hints.oneAwardEndTran = hintBtn;
            hints.targetPosition = hintBtn;
            w.getHintAni = hints;

            var buckets = screen.GameObject.AddComponent<GetPaintBucketAni>();
            buckets.showingImage = RewardBadge(screen, "BucketsReceived", BucketArt, "+2");
            buckets.targetPosition = bucketBtn;
            w.getPaintBucketAni = buckets;
        }

        /// <summary>A round white badge with a tool's icon and a gold amount, hidden.</summary>
        private static RectTransform RewardBadge(RectTransform parent, string name, Action<RectTransform> icon, string amount)
        {
            const float size = 132f;
            var holder = UIBuilder.CreateRect(parent, name);
            holder.WithAnchor(AnchorPreset.MiddleCenter).WithPivot(0.5f, 0.5f).WithSize(size, size).WithPosition(0, 120);
            UIBuilder.CreateShadow(holder, "Shadow", size / 2f).RectTransform.Stretch();
            var disc = UIBuilder.CreateImage(holder, "Disc", UIStyle.Panel, UISprites.Circle());
            disc.RectTransform.Stretch();
            disc.RaycastTarget = false;
            var art = UIBuilder.CreateRect(holder, "Icon");
            art.WithAnchor(AnchorPreset.MiddleCenter).WithSize(GamingUILayout.RoundButton, GamingUILayout.RoundButton).WithPosition(0, 10);
            art.LocalScale = new Vector3(1.2f, 1.2f, 1f);
            icon(art);
            var tag = UIBuilder.CreatePill(holder, "Amount", UIStyle.Gold);
            tag.RectTransform.WithAnchor(AnchorPreset.BottomCenter).WithPivot(0.5f, 0.5f).WithSize(64, 36).WithPosition(0, 6);
            tag.RaycastTarget = false;
            var text = UIStyle.CreateText(tag.RectTransform, "Label", amount, 24, UIStyle.TextPrimary, UIStyle.Bold, TextAnchor.MiddleCenter);
            text.RectTransform.Stretch();
            text.RaycastTarget = false;
            holder.GameObject.SetActive(false);
            return holder;
        }
    }
}
