namespace Server.Features;

/// <summary>
/// The attendance board. The board moves at login (<see cref="Rules.AttendanceRules"/>); taking the
/// day's reward ("confirmAttendance") registers here.
/// </summary>
public sealed class AttendanceFeature(ServerServices s) : IFeature
{
    private readonly ServerServices _s = s;

    public void Register(FeatureRoutes routes)
    {
    }
}
