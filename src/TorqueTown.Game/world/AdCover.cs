using System.Collections;
using System.Globalization;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// Whether a full-screen advert covers the game. On a phone the game does not run under an advert;
/// here it does, so the offer clocks hold still while one is up.
/// </summary>
internal static class AdCover
{
    public static bool Active => TorqueTown.Platform.Ads.MediationNetwork.Instance is { Showing: not null } n && n != null;
}
