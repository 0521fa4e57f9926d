using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Surf.Game;

/// <summary>The daily sea: one seed a day (UTC) for every player, which anyone can work out from the date alone.
/// The seed is the first four bytes, read little-endian as a signed 32-bit number, of the SHA-256 of the UTF-8
/// text "endless-surf daily sea " followed by the day as "yyyy-MM-dd".</summary>
public static class DailySea
{
    public const string DayFormat = "yyyy-MM-dd";
    const string Salt = "endless-surf daily sea ";

    /// <summary>The day (UTC) of <paramref name="utc"/>, as the daily sea names it.</summary>
    public static string Day(DateTime utc) => utc.ToUniversalTime().ToString(DayFormat, CultureInfo.InvariantCulture);

    public static string Today => Day(DateTime.UtcNow);

    /// <summary>True for a text that names a day in the daily sea's form.</summary>
    public static bool IsDay(string? day) =>
        day != null && DateOnly.TryParseExact(day, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);

    /// <summary>The seed of the daily sea of <paramref name="day"/> ("yyyy-MM-dd").</summary>
    public static int Seed(string day)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(Salt + day), hash);
        return BinaryPrimitives.ReadInt32LittleEndian(hash);
    }

    /// <summary>Why a record that names a daily sea does not belong on that day's board now, or null when it does:
    /// it rides that day's seed, and the day is today or yesterday (a run begun before midnight ends after it).</summary>
    public static string? WhyNotOnBoard(RunRecord record, DateTime nowUtc)
    {
        if (record.Daily == null) return "the run is no daily sea";
        if (!IsDay(record.Daily)) return "the run names a daily sea that is no day";
        if (record.Seed != Seed(record.Daily)) return $"the run does not ride the daily sea of {record.Daily}";
        string today = Day(nowUtc), yesterday = Day(nowUtc.AddDays(-1));
        if (record.Daily != today && record.Daily != yesterday) return $"the daily sea of {record.Daily} is not today's";
        return null;
    }
}
