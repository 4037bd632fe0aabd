// A fingerprint of what the physics step computes: the benchmark's scene (once kept awake, once allowed to sleep)
// stepped 400 times, with every body's pose and velocities, every character's position and flags and every
// collision report hashed bit for bit. A change meant to make the step faster, not different, must print the same
// digests before and after.
using System.Globalization;
using System.Numerics;
using Timberline.Engine.Core;
using Timberline.Engine.Dynamics;
using Timberline.Engine.Hosting;

namespace Timberline.Bench;

/// <summary><c>physics-digest</c>: hashes of the physics benchmark scene's state, to check that an optimisation changed nothing.</summary>
public sealed class PhysicsDigest : IBenchCommand
{
    /// <inheritdoc />
    public string Name => "physics-digest";

    /// <inheritdoc />
    public int Order => 1;

    /// <inheritdoc />
    public void Run(string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "timberline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            foreach (bool sleeping in new[] { false, true })
            {
                using var host = new HeadlessHost(new HostOptions { DataDir = folder, LogToConsole = false, Seed = 1 });
                var hash = new Fnv();
                int reports = 0;
                var scene = new PhysicsScene(host, sleeping, o => o.AddComponent<Listener>(l => { l.Hash = hash; l.Count = () => reports++; }));
                var line = new List<string>();
                for (int s = 1; s <= 400; s++)
                {
                    scene.MoveCharacters();
                    scene.StepWorld();
                    if (s % 100 != 0) continue;
                    foreach (var b in scene.Bodies)
                    {
                        hash.Add(b.Transform.Position);
                        hash.Add(b.Transform.Rotation);
                        hash.Add(b.Velocity);
                        hash.Add(b.AngularVelocity);
                        hash.Add(b.IsSleeping ? 1 : 0);
                    }
                    foreach (var m in scene.Movers)
                    {
                        hash.Add(m.Transform.Position);
                        hash.Add((int)m.Flags);
                    }
                    line.Add(hash.Value.ToString("x16", CultureInfo.InvariantCulture));
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"physics digest ({(sleeping ? "sleeping allowed" : "kept awake")}): {string.Join(' ', line)}; {reports} collision reports"));
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Hashes every collision report its object receives.</summary>
    public sealed class Listener : Behaviour
    {
        internal Fnv? Hash;
        internal Action? Count;

        /// <inheritdoc />
        protected override void OnCollided(Collision c)
        {
            Count?.Invoke();
            if (Hash == null) return;
            Hash.Add(c.Point);
            Hash.Add(c.Normal);
            Hash.Add(c.RelativeVelocity);
            Hash.Add(c.OtherObject?.Name.Length ?? -1);
            Hash.Add(c.OtherBody != null ? 1 : 0);
        }
    }

    /// <summary>64-bit FNV-1a over raw bits.</summary>
    internal sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037ul;

        public void Add(int x)
        {
            var h = Value;
            for (int i = 0; i < 4; i++) { h ^= (byte)(x >> (8 * i)); h *= 1099511628211ul; }
            Value = h;
        }

        public void Add(float x) => Add(BitConverter.SingleToInt32Bits(x));

        public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }

        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }
    }
}
