// Stalking against the animals' senses: every level of both grounds played twice from the main menu by the
// autoplayer on a headless host, once by a careful stalker (it keeps out of the animals' scent, walks slowly near
// them, shoots from where it stands and never at a running animal) and once by a careless one (it walks straight
// at the nearest animal and fires a miss first). A careful hunt should win every level; a careless one some.
//   dotnet run -c Release --project bench/Timberline.Bench -- stalk [--levels=FROM-TO] [--careful-only]
// (FROM and TO count the levels from 1 in the order ground, mode, level.)
using System.Globalization;
using Timberline.Engine.Hosting;
using Timberline.Game;
using Timberline.Game.Autoplay;

namespace Timberline.Bench.Stalk;

/// <summary><c>stalk</c>: levels won by careful and by careless play.</summary>
public sealed class StalkBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "stalk";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        AutoPlayerLevel.TryParse("all", out var levels, out _);
        foreach (var a in args)
            if (a.StartsWith("--levels=", StringComparison.Ordinal))
            {
                var range = a["--levels=".Length..].Split('-');
                int from = int.Parse(range[0], CultureInfo.InvariantCulture), to = int.Parse(range[^1], CultureInfo.InvariantCulture);
                levels = levels.Skip(from - 1).Take(to - from + 1).ToList();
            }
        var careful = Play(levels, HuntStyle.Careful);
        var careless = args.Contains("--careful-only") ? new List<AutoPlayerResult>() : Play(levels, HuntStyle.Careless);
        foreach (var (style, results) in new[] { ("careful", careful), ("careless", careless) })
            foreach (var r in results)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {style}: {r}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"stalk: {careful.Count(r => r.Won)}/{levels.Count} careful, {careless.Count(r => r.Won)}/{levels.Count} careless"));
    }

    private static List<AutoPlayerResult> Play(List<AutoPlayerLevel> levels, HuntStyle style)
    {
        string folder = Path.Combine(Path.GetTempPath(), "timberline-bench-stalk-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 5 });
            GameContent.Boot();
            var player = AutoPlayer.Start(levels, host, quitWhenDone: false);
            player.Style = style;
            host.RunUntil(() => player.Done, int.MaxValue);
            if (player.Failure != null) Console.WriteLine($"  {style}: the road broke: {player.Failure}");
            return new List<AutoPlayerResult>(player.Results);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
