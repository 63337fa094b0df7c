using Tintaro.Engine;
using Tintaro.Game.Flow;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>The shop's free rewarded gift. A stand-in that only exists.</summary>
public sealed partial class ShopRvController : PlainSingleton<ShopRvController>
{
}
