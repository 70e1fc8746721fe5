namespace Vimbledrop.Game;

/// <summary>A day of the year (month and day). <c>&lt;</c> and <c>&gt;</c> compare both; <c>&lt;=</c> and <c>&gt;=</c> compare months only.</summary>
public sealed class Period
{
    public int month;
    public int day;

    public Period() : this(GameClock.Now) { }
    public Period(int m, int d) { month = m; day = d; }
    public Period(DateTime date) { month = date.Month; day = date.Day; }

    public static bool operator <(Period a, Period b) => a.month < b.month || (a.month == b.month && a.day < b.day);
    public static bool operator >(Period a, Period b) => a.month > b.month || (a.month == b.month && a.day > b.day);
    public static bool operator <=(Period a, Period b) => a.month <= b.month;
    public static bool operator >=(Period a, Period b) => a.month >= b.month;

    public override string ToString() => $"{{{month}, {day}}}";
}
