using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>
/// Swaps an image's sprite through <see cref="Sprites"/>: sampled every 0.05 s of game time at <see cref="speed"/>
/// frames per second of accumulated time, starting by itself 0.2 s after it is shown. A play-once animation stops
/// on the last frame the first time it samples it and reports <see cref="OnFinish"/> once; it plays once per
/// showing. A looping one also starts on its first showing.
/// </summary>
public sealed class SpriteFrameAnimation : Behaviour
{
    public const float SamplePeriod = 0.05f, AutoStartDelay = 0.2f;

    public Sprite[] Sprites = Array.Empty<Sprite>();
    public float speed = 10f;
    public float timer;
    public Image? spriteRenderer;
    public bool play_switch;
    public int total_frame;
    public Action? OnFinish;
    public bool play_loop;
    public bool only_one;

    private double _nextSample;
    private double _autoStartAt = double.NaN;

    public bool isFinish { get; private set; }

    /// <summary>The frame shown last, or -1.</summary>
    public int CurrentFrame { get; private set; } = -1;

    protected override void Awake()
    {
        isFinish = false;
        spriteRenderer ??= GameObject.GetComponent<Image>();
        total_frame = Sprites.Length;
        // A looping animation may start on its first showing too (only_one is what lets the automatic start through).
        only_one = true;
    }

    protected override void OnEnable()
    {
        _nextSample = Time.ScaledTimeAsDouble;
        _autoStartAt = Time.ScaledTimeAsDouble + AutoStartDelay;
    }

    protected override void OnDisable()
    {
        play_switch = false;
        only_one = true;
        _autoStartAt = double.NaN;
    }

    protected override void Update()
    {
        var now = Time.ScaledTimeAsDouble;
        if (!double.IsNaN(_autoStartAt) && now >= _autoStartAt)
        {
            _autoStartAt = double.NaN;
            Play(true, null);
        }
        // The repeating sample: every period that has come round, each adding this frame's step.
        while (_nextSample <= now)
        {
            _nextSample += SamplePeriod;
            Sample();
        }
    }

    /// <summary>Starts (when it may) and sets the finish callback; the direction is not used.</summary>
    public void Play(bool forward, Action? onComplete)
    {
        Start_ImageAnimation();
        OnFinish = onComplete;
    }

    public void Start_ImageAnimation()
    {
        timer = 0f;
        play_switch = play_switch || only_one;
        if (play_switch) isFinish = false;
    }

    public void Pause_ImageAnimation() => play_switch = false;

    public void Stop_ImageAnimation() => play_switch = false;

    /// <summary>One sample: the frame for the time so far; a play-once animation stops when it lands on the last frame.</summary>
    public void Sample()
    {
        if (!play_switch || total_frame == 0) return;
        timer += Time.DeltaTime;
        var frame = (int)(timer * speed) % total_frame;
        if (frame < total_frame && Sprites[frame] is { } sprite)
        {
            CurrentFrame = frame;
            if (spriteRenderer is not null) spriteRenderer.Sprite = sprite;
        }
        var was = play_switch;
        play_switch = play_loop || frame != total_frame - 1;
        only_one = play_switch;
        if (was && !play_switch && !isFinish)
        {
            isFinish = true;
            OnFinish?.Invoke();
        }
    }
}

/// <summary>
/// Steps an image through <see cref="SpriteFrames"/> at <see cref="FPS"/>, forwards or backwards, once or looping,
/// at most one step an engine frame; a run that ends without looping may hide the object.
/// </summary>
public sealed class SpriteFrameAnimationTool : Behaviour
{
    public float FPS = 5f;
    public List<Sprite> SpriteFrames = new();
    public bool DoOnstart, DoOnEnable, Loop, IsNativeSize, HideOnComplete;
    public Action? OnComplete, OnStepComplete;
    public bool IsComplete;
    public Image? ImageSource;
    public int mCurFrame;
    public float mDelta;
    private bool _foward = true;
    private bool _isPlaying;

    public bool Foward { get => _foward; set => _foward = value; }

    public int FrameCount => SpriteFrames.Count;

    protected override void Awake() => ImageSource = GameObject.GetComponent<Image>();

    protected override void Start()
    {
        ImageSource ??= GameObject.GetComponent<Image>();
        if (DoOnstart) PlayFromZeroFrame();
    }

    protected override void OnEnable()
    {
        ImageSource ??= GameObject.GetComponent<Image>();
        if (DoOnEnable) PlayFromZeroFrame();
    }

    public void PlayFromZeroFrame()
    {
        _isPlaying = true;
        mCurFrame = 0;
        SetSprite(0);
    }

    public void PlayFromOldFrame() => _isPlaying = true;

    public void Stop() => _isPlaying = false;

    public bool CheckIsPlaying() => _isPlaying;

    public void SetSprite(int index)
    {
        if (FrameCount == 0 || (uint)index >= (uint)FrameCount) return;
        var sprite = SpriteFrames[index];
        if (ImageSource is null) return;
        ImageSource.Sprite = sprite;
        if (IsNativeSize) ImageSource.SetNativeSize();
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One engine frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!_isPlaying || FrameCount == 0) return;
        mDelta += dt;
        if (!(mDelta > 1f / FPS)) return;
        mCurFrame += _foward ? 1 : -1;
        mDelta = 0f;
        var ended = false;
        if (mCurFrame >= FrameCount)
        {
            mCurFrame = FrameCount - 1;
            IsComplete = true;
            if (Loop)
            {
                mCurFrame = 0;
                OnStepComplete?.Invoke();
                SetSprite(0);
            }
            else ended = true;
        }
        else if (mCurFrame < 0)
        {
            IsComplete = true;
            mCurFrame = 0;
            if (Loop)
            {
                mCurFrame = FrameCount - 1;
                OnStepComplete?.Invoke();
                SetSprite(mCurFrame);
            }
            else ended = true;
        }
        else
        {
            SetSprite(mCurFrame);
        }
        if (!ended) return;
        _isPlaying = false;
        OnComplete?.Invoke();
        if (HideOnComplete) GameObject.SetActive(false);
    }
}
