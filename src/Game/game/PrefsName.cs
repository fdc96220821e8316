/*
 * Holds the event names for app usage as compile-time constants, so despite the class's name these
 * are not preference keys, and changed text reaches other assemblies only once they are rebuilt.
 */
namespace Game;

/// <summary>Names of the app-usage analytics events.</summary>
public static class PrefsName
{
    public const string ANALYTIC_EVENT_FIRST_OPEN_APP = "First_Open_App";
    public const string ANALYTIC_EVENT_TOTAL_DAY_USE_APP = "Total_Day_Use_App";
    public const string ANALYTIC_EVENT_TOTAL_DAY_USE_CONTINUOUSLY = "Total_Day_Use_Continuously";
    public const string ANALYTIC_EVENT_TOTAL_TIME_USE_IN_DAY = "Total_Time_Use_In_Day";
    public const string ANALYTIC_EVENT_APP_QUIT = "App_Quit";
    public const string ANALYTIC_EVENT_APP_MINIMIZE = "App_Minimize";
    public const string ANALYTIC_EVENT_APP_RETURN = "App_Return";
}
