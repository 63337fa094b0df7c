namespace Tintaro.Game.Data.Records;

/// <summary>The bits of a picture's state; a picture's flags are the OR of its members.</summary>
[Flags]
public enum StateFlag
{
    None = 0,
    /// <summary>Open to the player (rewarded ad, sign-in reward, ad locks switched off, entered, synced).</summary>
    isWatchedRv = 1,
    isFavorited = 2,
    /// <summary>The water mark of the finished picture was removed (free colour under id + 100000).</summary>
    isRmWaterMark = 4,
    /// <summary>Finished in colour by number.</summary>
    isRecoverPicInfo = 8,
    isDiamondUnlock = 16,
    isPuzzUnlock = 32,
    isFreeUnlock = 64,
    isUnlockPuzzleBg = 128,
    /// <summary>The jigsaw background hint's free first use on this picture has happened.</summary>
    isFirstIn = 256,
    isUnlockPostCard = 512,
}

/// <summary>The flags of one picture.</summary>
[Serializable]
public class PicState : IComparable<PicState>
{
    public int id;
    public StateFlag state;

    public PicState() { }

    public PicState(int id) => this.id = id;

    public void SetState(StateFlag flag) => state |= flag;

    public void CloseState(StateFlag flag) => state &= ~flag;

    public void ToggleState(StateFlag flag) => state ^= flag;

    /// <summary>True when every bit of the flag is set (so <see cref="StateFlag.None"/> always is).</summary>
    public bool GetState(StateFlag flag) => (state & flag) == flag;

    public int CompareTo(PicState? other) => other is null ? 1 : id.CompareTo(other.id);
}
