using System.Collections;
using System.Globalization;
using Platform;
using Platform.Logging;
using Platform.Routines;
using Platform.Scenes;

namespace Korvit;

/// <summary>
/// Named moments kept in the preference store (as local-time binary date values), and how many
/// seconds ago they were. As a component it reports the charge-guide stamp a little after start.
/// </summary>
public sealed class TimeStampTools : Component
{
    public const string kChargeGuideTimeStamp = "ChargeGuideTimeStamp";

    private static Engine Current => Engine.Current ?? throw new InvalidOperationException("No engine is running");

    private static DateTime Now => Current.Time.LocalNow;

    public static void SetTimeStamp(string key)
    {
        var now = Now;
        Log.Info("SetTimeStamp( {0} ) ", LongTime(now));
        Current.Preferences.SetString(key, now.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whole seconds since the moment stored under <paramref name="key"/>; 0 when none is stored.</summary>
    public static int GetElapsedTime(string key)
    {
        var prefs = Current.Preferences;
        if (!prefs.HasKey(key) || !long.TryParse(prefs.GetString(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored))
            return 0;
        var then = DateTime.FromBinary(stored);
        Log.Info("Previous Time( {0} )", LongTime(then));
        return CalcLeftSecondsByNow(then);
    }

    public static void ClearTimeStamp(string key) => Current.Preferences.DeleteKey(key);

    /// <summary>Whole seconds from <paramref name="dateTime"/> (local) to now; negative for a moment ahead.</summary>
    public static int CalcLeftSecondsByNow(DateTime dateTime) => (int)(Now - dateTime).TotalSeconds;

    protected override void OnFirstFrame() => StartRoutine(ReportChargeGuide());

    private static IEnumerator ReportChargeGuide()
    {
        yield return Wait.Seconds(3);
        var elapsed = GetElapsedTime(kChargeGuideTimeStamp);
        Log.Info("elapsed seconds({0}) mins({1}) ", elapsed, elapsed / 60);
    }

    private static string LongTime(DateTime moment) => moment.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
}
