// The sights' figures: centred shots at a still deer's chest, the reticle's marks against the view camera, and the
// range card against flown bullets, for every rifle of the catalogue.
//   dotnet run -c Release --project bench/Timberline.Bench -- aim        (20 shots at 50 m and at the zero)
//   dotnet run -c Release --project bench/Timberline.Bench -- reticle    (every zoom level)
//   dotnet run -c Release --project bench/Timberline.Bench -- rangecard  (300 m)
using System.Globalization;
using Timberline.Game.Catalogue;
using Timberline.Testing;

namespace Timberline.Bench.Kit;

/// <summary><c>aim</c>: chest hits of 20 shots at 50 m and at each rifle's zero, through the mouse and keys.</summary>
public sealed class AimBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "aim";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        const int shots = 20;
        for (int i = 0; i < RifleCatalogue.Rifles.Count; i++)
        {
            using var range = new SightingRange(i);
            var rifle = RifleCatalogue.Rifles[i];
            foreach (float distance in new[] { 50f, range.Gun.ZeroRange })
            {
                int hits = range.ChestHits(distance, shots);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"aim: {rifle.Name}, {distance:0} m, {hits}/{shots} chest"));
            }
        }
    }
}

/// <summary><c>reticle</c>: the worst error of the reticle's marks, measured through the view camera, at every zoom level.</summary>
public sealed class ReticleBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "reticle";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        for (int i = 0; i < RifleCatalogue.Rifles.Count; i++)
        {
            using var range = new SightingRange(i);
            var rifle = RifleCatalogue.Rifles[i];
            for (int k = 0; k < range.Gun.ZoomFOVLists.Count; k++)
            {
                var (marks, worst) = range.ReticleAtZoom(k);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"reticle: {rifle.Name}, zoom {k + 1}, worst mark error {worst:0.000} % ({marks} marks, field of view {range.Hunter.ViewCamera.FieldOfView:0.##} degrees)"));
            }
        }
    }
}

/// <summary><c>rangecard</c>: each rifle's card drop at 300 m against a bullet fired from it and flown.</summary>
public sealed class RangeCardBench : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "rangecard";

    /// <inheritdoc />
    public int Order => 0;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        for (int i = 0; i < RifleCatalogue.Rifles.Count; i++)
        {
            using var range = new SightingRange(i);
            var rifle = RifleCatalogue.Rifles[i];
            var card = range.Gun.Card();
            float flown = range.FlownDrop(300f) * 100f;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rangecard: {rifle.Name}, 300 m, card {card.At(300).DropCm:0.00} cm, flown {flown:0.00} cm (zero {card.Zero} m)"));
        }
    }
}
