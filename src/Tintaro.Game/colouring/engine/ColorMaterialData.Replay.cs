using System.Collections;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

namespace Tintaro.Game.Colouring.Engine;

/// <summary>The replay of the finish screen: the recorded fills again, region by region, on a grid of its own.</summary>
public sealed partial class ColorMaterialData
{
    /// <summary>Records of at most this many regions replay one region a frame, however long that takes.</summary>
    public const int ReplayOneByOneLimit = 200;

    /// <summary>The time budget of a longer replay, spent at one sixtieth a region.</summary>
    public const float ReplayBudget = 6.0f;

    /// <summary>What one region of a longer replay costs of the budget.</summary>
    public const float ReplayStep = 0.016666668f;

    /// <summary>Creates the replay grid and its texture when they do not exist yet, and shows them in the replay material.</summary>
    public void CreatePlayBackRT()
    {
        if (_playBytes is null || _playTex is not { IsDestroyed: false })
        {
            _playBytes ??= new byte[SaveBytesLength];
            _playTex = CreateGridTexture("replay fill state");
            _playDirty = true;
            Queue();
        }
        playBackMat.SetTexture("_SaveTex", _playTex);
    }

    /// <summary>Regions the replay shows filled since it was last cleared.</summary>
    public int PlayBackFilledCount { get; private set; }

    /// <summary>Every region of the replay open again; nothing before <see cref="CreatePlayBackRT"/>.</summary>
    public void InitPlayBackSaveBlack()
    {
        if (_playBytes is null || _playTex is null) return;
        playBackMat.SetTexture("_SaveTex", _playTex);
        Array.Clear(_playBytes);
        PlayBackFilledCount = 0;
        _playDirty = true;
        Queue();
    }

    /// <summary>One region of the replay filled; nothing before <see cref="CreatePlayBackRT"/> or outside 0..255.</summary>
    public void PlayBackClick((int x, int y) pos)
    {
        if (_playBytes is null || _playTex is null) return;
        if ((uint)pos.x >= SaveRTWidth || (uint)pos.y >= SaveRTWidth) return;
        ref var b = ref _playBytes[pos.x + SaveRTWidth * pos.y];
        if (b == 255) return;
        b = 255;
        PlayBackFilledCount++;
        _playDirty = true;
        Queue();
    }

    /// <summary>
    /// The replay routine (yield null = wait one frame): a frame of nothing, the replay cleared and a frame,
    /// then the recorded pairs in order, copied at that moment. Up to 200 regions, one a frame; beyond, one a
    /// frame while a budget of 6 (less one sixtieth a region) lasts, and then all the rest in that frame —
    /// 359 frames of one region, the remainder in the next.
    /// </summary>
    public IEnumerator ReplayPaint(ColorSaveData? saveData)
    {
        yield return null;
        InitPlayBackSaveBlack();
        yield return null;
        var budget = ReplayBudget;
        if (saveData is null || saveData.posList.Count == 0) yield break;
        var pairs = saveData.posList.ToArray();
        foreach (var p in pairs)
        {
            PlayBackClick((p.x, p.y));
            if (saveData.posList.Count <= ReplayOneByOneLimit)
            {
                yield return null;
                continue;
            }
            budget -= ReplayStep;
            if (budget > 0f) yield return null;
        }
    }
}
