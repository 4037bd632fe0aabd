using Timberline.Engine.Core;

namespace Timberline.Animals.Tests;

// An animal's decision draws, replayed from the same seed: lower bound, upper bound, offset (x, then z), counter, state.
internal static class EnemyDraws
{
    public static (int Dx, int Dz, int Think, int State) Draw(RandomSource r)
    {
        int dx = r.Int(r.Int(-20, -15), r.Int(20, 15));
        int dz = r.Int(r.Int(-20, -15), r.Int(20, 15));
        return (dx, dz, r.Int(200, 500), r.Int(0, 5));
    }

    public static (int Dx, int Dz, int Think, int State) First(ulong seed) => Draw(new RandomSource(seed));
}
