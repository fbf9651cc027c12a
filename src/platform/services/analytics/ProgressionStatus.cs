namespace Drillway.Platform.Services.Analytics;

/// <summary>The state a progression event reports.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
