// The firing range's command line.
using System.Globalization;

namespace Timberline.Range;

/// <summary>What the firing range is told to do.</summary>
internal sealed class RangeOptions
{
    public int Frames = 120;
    public string? Screenshot;
    public int Width = 1280, Height = 720;
    public int Quality = 2;
    public int Rifle;
    /// <summary>
    /// -1 leaves the scope down, 0 raises it, and 1 to 3 raise it and then step the zoom that many
    /// times.
    /// </summary>
    public int Zoom = -1;
    /// <summary>
    /// The director counts frames from 1, so -1 never matches and no shot is fired.
    /// </summary>
    public int FireAt = -1;
    public string? ShotSpecies;
    /// <summary>
    /// Compared for equality with the distances the animals stand at (50, 150, 300, 500); with any
    /// other value no target is found and the look angles are used.
    /// </summary>
    public int ShotDistance = 300;
    public string ShotZone = "body";
    /// <summary>
    /// Added to the height of the aim point, so a positive value aims high and a negative one low.
    /// </summary>
    public float MissBy;
    public float LookYaw, LookPitch;
    public bool BulletCamera;
    public bool Wander;
    public bool Play;
    /// <summary>
    /// An acceleration along X: the director allows for a drift of half of it times the flight time
    /// squared.
    /// </summary>
    public float Wind;

    public const string Usage =
        "range: options are --frames N, --screenshot FILE.png, --size WxH, --quality 0|1|2, --rifle 0|1|2, --zoom -1..3, " +
        "--fire-at FRAME, --shot SPECIES:METRES[:head|body], --miss-by METRES, --look YAW,PITCH, --bullet-camera, --wander, --wind M/S2, " +
        "--play (mouse and keyboard instead of the script)";

    /// <summary>
    /// Returns null with the error set at the first bad option; on success the error is empty. When
    /// an option is repeated, the later value replaces the earlier one.
    /// </summary>
    public static RangeOptions? Parse(string[] args, out string error)
    {
        var o = new RangeOptions();
        error = "";
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // With no argument left, next is null and the parse fails, so a missing value is
            // treated like a malformed one.
            bool Int(out int v) => int.TryParse(next, NumberStyles.AllowLeadingSign, c, out v);
            bool Float(out float v) => float.TryParse(next, NumberStyles.Float, c, out v);
            // A value that fails its guard drops through to default, so a known option with a bad
            // value is reported as a bad option too. Cases that use next also advance i, or the
            // value would be read as the next option.
            switch (a)
            {
                case "--frames" when Int(out var f) && f > 0: o.Frames = f; i++; break;
                case "--screenshot" when !string.IsNullOrWhiteSpace(next): o.Screenshot = next; i++; break;
                // The numbers are parsed straight into o. If only the first one parses, o is left
                // half changed, but default then returns null and o is discarded.
                case "--size" when next != null && next.Split('x') is [var w, var h] && int.TryParse(w, c, out o.Width) && int.TryParse(h, c, out o.Height): i++; break;
                case "--quality" when Int(out var q) && q is >= 0 and <= 2: o.Quality = q; i++; break;
                case "--rifle" when Int(out var r) && r is >= 0 and <= 2: o.Rifle = r; i++; break;
                case "--zoom" when Int(out var z) && z is >= -1 and <= 3: o.Zoom = z; i++; break;
                case "--fire-at" when Int(out var fa) && fa >= 0: o.FireAt = fa; i++; break;
                case "--miss-by" when Float(out var m): o.MissBy = m; i++; break;
                case "--wind" when Float(out var wind): o.Wind = wind; i++; break;
                // "deer:300:head" splits into species, distance and zone. With "deer:300" the zone
                // keeps its current value, "body" unless an earlier --shot changed it.
                case "--shot" when next != null && next.Split(':') is { Length: 2 or 3 } p && int.TryParse(p[1], c, out o.ShotDistance):
                    o.ShotSpecies = p[0];
                    if (p.Length == 3)
                    {
                        // A wrong zone gets its own message here, since the case has already
                        // matched and default can no longer report it.
                        if (p[2] is not ("head" or "body")) { error = $"range: bad zone '{p[2]}' (head or body)"; return null; }
                        o.ShotZone = p[2];
                    }
                    i++;
                    break;
                case "--look" when next != null && next.Split(',') is [var y, var pt] && float.TryParse(y, NumberStyles.Float, c, out o.LookYaw) && float.TryParse(pt, NumberStyles.Float, c, out o.LookPitch): i++; break;
                // The switches take no value, so i is not advanced past a second argument.
                case "--bullet-camera": o.BulletCamera = true; break;
                case "--wander": o.Wander = true; break;
                case "--play": o.Play = true; break;
                default:
                    error = $"range: bad option '{a}'. {Usage}";
                    return null;
            }
        }
        return o;
    }
}
