using System.Globalization;
using Surf.Engine;
using Surf.Game;

/// <summary>How long the bot lasts at each skill: for every level, runs of one life each (the revive
/// declined) from several seeds, each capped at <c>cap</c> seconds, with the seconds survived and the score
/// at the fall. Skill 0 never steers: the player who does nothing.</summary>
static class DifficultyCurve
{
    public static void Run(string[] args)
    {
        float[] skills = [0f, 0.25f, 0.5f, 0.75f, 1f];
        int runs = ArgInt(args, "--runs", 6);
        float cap = ArgInt(args, "--cap", 600);
        const float dt = 1f / 60f;
        int d = Array.IndexOf(args, "--data");
        string? data = d >= 0 && d + 1 < args.Length ? args[d + 1] : null;
        Console.WriteLine($"skill | runs | seconds survived: median (min-max) | score: median (min-max) | alive at 1/2/3/4 min | capped");
        foreach (float skill in skills)
        {
            var seconds = new List<float>();
            var scores = new List<int>();
            int capped = 0;
            for (int run = 0; run < runs; run++)
            {
                // One host per run, each from its own seed: the first life of a fresh launch.
                using var game = GameHost.Create(new GameHostOptions { Seed = 101 + run, Autoplay = true, GameDataDirectory = data });
                game.Bot.Skill = skill;
                int guard = 0;
                while (!GameController.isGameStart && guard++ < 60 * 30) game.Step(dt);
                var gc = game.Controller;
                while (GameController.isGameStart && gc.gametime < cap) game.Step(dt);
                if (gc.gametime >= cap) capped++;
                seconds.Add(gc.gametime);
                scores.Add(GameController.score);
            }
            seconds.Sort();
            scores.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{skill,5:F2} | {runs,4} | {Median(seconds),6:F1} ({seconds[0]:F1}-{seconds[^1]:F1}) | {Median(scores),6} ({scores[0]}-{scores[^1]}) | {Alive(seconds, 60)}/{Alive(seconds, 120)}/{Alive(seconds, 180)}/{Alive(seconds, 240)} | {capped}"));
        }
    }

    static int Alive(List<float> seconds, float at) => seconds.Count(s => s >= at);

    static int ArgInt(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    static float Median(List<float> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
    static int Median(List<int> sorted) => sorted[sorted.Count / 2];
}
