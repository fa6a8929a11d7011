/*
 * Holds the identifiers RewardAdsManager hands to its two networks: units for the first,
 * placements and a test device for the second. The event kind has a unit but no placement, as it
 * has no video.
 */
namespace Game.Ads;

/// <summary>The networks' identifiers: configuration, not code.</summary>
public sealed class AdConfig
{
    public string AppId { get; init; } = "desktop-app~familiar-trail";
    /// <summary>The first network's public test unit, used for every kind when <see cref="TestAds"/> is on.</summary>
    public string TestUnit { get; init; } = "desktop-test/rewarded";
    /// <summary>
    /// Replaces the units only; the placements stay the same.
    /// </summary>
    public bool TestAds { get; init; }
    public string PrisonerUnit { get; init; } = "desktop-unit/prisoner";
    public string AutoSpeedUnit { get; init; } = "desktop-unit/autospeed";
    public string ShopKeyUnit { get; init; } = "desktop-unit/shopkey";
    public string ShopCakeUnit { get; init; } = "desktop-unit/shopcake";
    public string AttendanceUnit { get; init; } = "desktop-unit/attendance";
    public string EventUnit { get; init; } = "desktop-unit/event";
    /// <summary>
    /// The manager finds a video's reward by comparing placements, so each must be distinct; of two
    /// equal ones, the first tested would win.
    /// </summary>
    public string PrisonerPlacement { get; init; } = "placement_prisoner";
    public string AutoSpeedPlacement { get; init; } = "placement_autospeed";
    public string ShopKeyPlacement { get; init; } = "placement_shopkey";
    public string ShopCakePlacement { get; init; } = "placement_shopcake";
    public string AttendancePlacement { get; init; } = "placement_attendance";
    public string TestDevice { get; init; } = "desktop-device";
}
