namespace Ludo.Host;

public readonly record struct LocalDate(int day, int month, int year);

/// <summary>The device's local date; tests replace it.</summary>
public interface IDateProvider
{
    LocalDate Today { get; }
}

public sealed class SystemDate : IDateProvider
{
    public LocalDate Today
    {
        get
        {
            var now = DateTime.Now;
            return new LocalDate(now.Day, now.Month, now.Year);
        }
    }
}

/// <summary>A date that a test or the command line sets (and a test moves on).</summary>
public sealed class FixedDate : IDateProvider
{
    public DateTime date;
    public FixedDate(int year, int month, int day) { date = new DateTime(year, month, day); }
    public LocalDate Today => new(date.Day, date.Month, date.Year);
    public void AddDays(int days) => date = date.AddDays(days);

    /// <summary>A calendar date written YYYY-MM-DD; null when it is not one (2026-02-30, 26-3-5, ...).</summary>
    public static FixedDate? Parse(string text)
    {
        if (!DateOnly.TryParseExact(text, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.None, out var d)) return null;
        return new FixedDate(d.Year, d.Month, d.Day);
    }
}
