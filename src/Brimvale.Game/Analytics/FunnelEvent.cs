using Brimvale.Engine;

namespace Brimvale.Analytics;

/// <summary>Once-per-install events for the player's first steps.</summary>
public static class FunnelEvent
{
    private static HasBeenReportedBefore? _reported;

    private static HasBeenReportedBefore Reported => _reported ??= new HasBeenReportedBefore();

    /// <summary>Reports the event with "detail" every time, and the event joined with its detail once per install.</summary>
    public static void ReportFunnelEvent(BrimvaleAnalytics.Event e, string detail)
    {
        BrimvaleAnalytics.ReportEventWithDetail(e, detail);
        ReportFunnelEvent(BrimvaleAnalytics.CombineEventWithDetail(e, detail));
    }

    /// <summary>Reports the named event without parameters, at most once per install.</summary>
    public static void ReportFunnelEvent(string name)
    {
        if (Reported.HasSeen(name)) return;
        Reported.SetAsBeenSeen(name);
        Log.Info("Report funnel event: " + name);
        BrimvaleAnalytics.ReportEvent(name, null);
    }
}
