// The game at its frame cap, as a player runs it (the splash, the menu, the bot riding), measured from outside
// for a minute: the processor time it takes on average (in cores: 1.0 is one processor kept busy) and the
// frames of its slowest second. The game counts its frames per wall-clock second (--measure-fps); the processor
// time is read from the system's accounting of the process at the first and the last counted second, so the
// launch and the shutdown stay out. With --vs the two programs run in turn, A B A B, so a change of load on a
// shared machine falls on both alike.
using System.Diagnostics;
using System.Globalization;

string game = DefaultGame();
string? other = null;
int seconds = 60, warmup = 5, runs = 1;
string window = "1920x1080";
var extra = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
    switch (a)
    {
        case "--game": game = Next(); break;
        case "--vs": other = Next(); break;
        case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--window": window = Next(); break;
        case "--": extra.AddRange(args.Skip(i + 1)); i = args.Length; break;
        default:
            Console.Error.WriteLine($"Surf.Cap: unknown option '{a}'\nUsage: Surf.Cap [--game PATH] [--vs PATH] [--seconds N] [--warmup N] [--runs N] [--window WxH] [-- GAME OPTIONS]");
            return 2;
    }
}
if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("Surf.Cap: reads the process accounting of Linux (/proc)"); return 1; }

var results = new Dictionary<string, List<(double Cores, int Lowest, double Average)>>();
for (int r = 0; r < runs; r++)
    foreach (var program in other == null ? [game] : new[] { game, other })
    {
        var result = Measure(program);
        if (!results.TryGetValue(program, out var list)) results[program] = list = new();
        list.Add(result);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Surf.Cap: {program}: cores {result.Cores:F3}, lowest second {result.Lowest} fps, average {result.Average:F1} fps"));
    }

foreach (var (program, list) in results)
{
    string tag = other == null ? "" : program == game ? "a_" : "b_";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
        {tag}program: {program}
        {tag}window: {window}
        {tag}seconds: {seconds}
        {tag}runs: {list.Count}
        {tag}cores_median: {Median(list.Select(x => x.Cores)):F3}
        {tag}cores_range: {list.Min(x => x.Cores):F3}-{list.Max(x => x.Cores):F3}
        {tag}lowest_second_fps: {list.Min(x => x.Lowest)}
        {tag}average_fps: {Median(list.Select(x => x.Average)):F1}
        """));
}
return 0;

(double Cores, int Lowest, double Average) Measure(string program)
{
    string data = Path.Combine(Path.GetTempPath(), "surf-cap-" + Guid.NewGuid().ToString("N"));
    var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var a in new[] { "--measure-fps", (warmup + seconds).ToString(CultureInfo.InvariantCulture), "--window", window, "--autoplay", "--seed", "7", "--data-dir", data })
        start.ArgumentList.Add(a);
    foreach (var a in extra) start.ArgumentList.Add(a);
    using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
    process.OutputDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    var counts = new List<int>();
    double cpuFirst = 0, cpuLast = 0;
    long wallFirst = 0, wallLast = 0;
    string? line;
    while ((line = process.StandardError.ReadLine()) != null)
    {
        if (!line.StartsWith("frames_per_second: ", StringComparison.Ordinal)) continue;
        counts.Add(int.Parse(line["frames_per_second: ".Length..], CultureInfo.InvariantCulture));
        if (counts.Count == warmup) { cpuFirst = CpuSeconds(process.Id); wallFirst = Stopwatch.GetTimestamp(); }
        if (counts.Count == warmup + seconds) { cpuLast = CpuSeconds(process.Id); wallLast = Stopwatch.GetTimestamp(); }
    }
    process.WaitForExit();
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    if (counts.Count < warmup + seconds) throw new InvalidOperationException($"{program} counted {counts.Count} seconds of {warmup + seconds}");
    var measured = counts.Skip(warmup).Take(seconds).ToList();
    double wall = Stopwatch.GetElapsedTime(wallFirst, wallLast).TotalSeconds;
    return ((cpuLast - cpuFirst) / wall, measured.Min(), measured.Average());
}

// User and system time of the process, all its threads, from /proc/PID/stat (fields 14 and 15, in clock ticks).
static double CpuSeconds(int pid)
{
    string stat = File.ReadAllText($"/proc/{pid}/stat");
    var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
    long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    return ticks / 100.0; // USER_HZ is 100 on Linux
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    int mid = sorted.Length / 2;
    return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) * 0.5;
}

static string DefaultGame() =>
    Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Surf.Desktop/bin/Release/net10.0/Surf.Desktop"));
