/*
 * Holds the board scenes that the physics replays run, and gets them in two ways: Load parses and
 * checks a JSON file, FullBoard computes the worst case from a seed. ToJson writes the same field
 * names that Load reads, so a generated scene can be saved and loaded again. Number, Positive and
 * Array do the checking for Load and put the file and element into their error messages.
 * Mulberry32 supplies FullBoard's random numbers, and the order in which they are drawn is part of
 * what a seed means.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Bench.Board;

/// <summary>
/// A replayable scene seen from above: static boxes and moving circles on the x-z plane, read from
/// or written to the shared one-line-per-body JSON format.
/// </summary>
public sealed class BoardScene
{
    /// <summary>
    /// X and Z are the centre, Hx and Hz half the width and depth: a 3.8-unit block has 1.9 for
    /// both.
    /// </summary>
    public record struct Box(double X, double Z, double Hx, double Hz);

    public record struct Circle(double X, double Z, double R, double Vx, double Vz);

    public double Dt { get; init; }

    public int Steps { get; init; }

    public List<Box> Boxes { get; } = new();

    public List<Circle> Circles { get; } = new();

    /// <summary>Reads a scene file; missing, non-finite or out-of-range numbers are refused with the field named.</summary>
    public static BoardScene Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var dt = Number(root, "dt", path);
        var steps = Number(root, "steps", path);
        if (!(dt > 0))
        {
            throw new InvalidDataException($"{path}: dt must be above 0, got {dt}");
        }

        // Steps is read as a double so that 2.5 can be refused instead of cut to 2; after these
        // checks the cast to int loses nothing.
        if (steps < 1 || steps != Math.Floor(steps) || steps > int.MaxValue)
        {
            throw new InvalidDataException($"{path}: steps must be a whole number of at least 1, got {steps}");
        }

        var scene = new BoardScene { Dt = dt, Steps = (int)steps };
        var i = 0;
        foreach (var b in Array(root, "boxes", path))
        {
            // The index goes into the error text, so a bad third box is reported as boxes[2].
            var where = $"{path}: boxes[{i++}]";
            var box = new Box(Number(b, "x", where), Number(b, "z", where), Positive(b, "hx", where), Positive(b, "hz", where));
            scene.Boxes.Add(box);
        }

        i = 0;
        foreach (var c in Array(root, "circles", path))
        {
            var where = $"{path}: circles[{i++}]";
            scene.Circles.Add(new Circle(Number(c, "x", where), Number(c, "z", where), Positive(c, "r", where), Number(c, "vx", where), Number(c, "vz", where)));
        }

        return scene;
    }

    /// <summary>The shared format: a header line, then one line per box and one per circle.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n\"dt\":").Append(Num(Dt)).Append(",\"steps\":").Append(Steps.ToString(CultureInfo.InvariantCulture)).Append(",\n\"boxes\":[\n");
        for (var i = 0; i < Boxes.Count; i++)
        {
            var b = Boxes[i];
            sb.Append("{\"x\":").Append(Num(b.X)).Append(",\"z\":").Append(Num(b.Z)).Append(",\"hx\":").Append(Num(b.Hx)).Append(",\"hz\":").Append(Num(b.Hz)).Append('}');
            sb.Append(i + 1 < Boxes.Count ? ",\n" : "\n");
        }

        sb.Append("],\n\"circles\":[\n");
        for (var i = 0; i < Circles.Count; i++)
        {
            var c = Circles[i];
            sb.Append("{\"x\":").Append(Num(c.X)).Append(",\"z\":").Append(Num(c.Z)).Append(",\"r\":").Append(Num(c.R)).Append(",\"vx\":").Append(Num(c.Vx)).Append(",\"vz\":").Append(Num(c.Vz)).Append('}');
            sb.Append(i + 1 < Circles.Count ? ",\n" : "\n");
        }

        sb.Append("]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The battle's worst case: the full 6 x 10 board of 3.8-unit blocks in 4-unit tiles, closed by
    /// four walls, with circles in the empty band before the nearest row (the same seed, the same scene).
    /// </summary>
    public static BoardScene FullBoard(int balls = 300, double speed = 60, int steps = 500, double dt = 0.02, uint seed = 1)
    {
        const int Cols = 6;
        const int Rows = 10;
        const double Tile = 4;
        const double BlockHalf = 1.9;
        const double Band = 10;
        const double WallHalf = 0.5;
        const double Radius = 0.6;
        const double Gap = 0.01;

        var scene = new BoardScene { Dt = dt, Steps = steps };
        // With the constants above the board is 24 wide, from x = -12 to 12, and 50 deep: the
        // empty band covers z 0 to 10 and the ten rows 10 to 50.
        var width = Cols * Tile;
        var left = -width / 2;
        var boardFar = Band + (Rows * Tile);
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Cols; col++)
            {
                // Row 0 is the farthest. Its first block sits at x = -12 + 2 = -10 and z = 10 + 36
                // + 2 = 48; the last row sits at z = 12, so its near side is at 10.1.
                scene.Boxes.Add(new Box(left + (col * Tile) + (Tile / 2), Band + ((Rows - 1 - row) * Tile) + (Tile / 2), BlockHalf, BlockHalf));
            }
        }

        // Half of 50 plus one gives 26, so the side walls run from z = -1 to 51, level with the
        // outer faces of the end walls. That leaves no open corner.
        var sideHalfZ = (boardFar / 2) + (2 * WallHalf);
        scene.Boxes.Add(new Box(left - WallHalf, boardFar / 2, WallHalf, sideHalfZ));
        scene.Boxes.Add(new Box(-left + WallHalf, boardFar / 2, WallHalf, sideHalfZ));
        scene.Boxes.Add(new Box(0, boardFar + WallHalf, width / 2, WallHalf));
        scene.Boxes.Add(new Box(0, -WallHalf, width / 2, WallHalf));

        var rand = new Mulberry32(seed);
        // The margin of 0.61 keeps each circle clear of the walls and blocks at the start: x stays
        // within 11.39 of the middle, z between 0.61 and 9.39.
        var m = Radius + Gap;
        for (var i = 0; i < balls; i++)
        {
            // Each circle takes three draws, x, z and then the angle. Changing their order or
            // adding one alters the circles a seed gives.
            var x = left + m + (rand.Next() * (width - (2 * m)));
            var z = m + (rand.Next() * (Band - (2 * m)));
            var a = rand.Next() * 2 * Math.PI;
            scene.Circles.Add(new Circle(Round(x), Round(z), Radius, Round(speed * Math.Cos(a)), Round(speed * Math.Sin(a))));
        }

        return scene;
    }

    // Rounds to 6 decimals, halves upward, like the scene files' writer.
    private static double Round(double v) => Math.Floor((v * 1e6) + 0.5) / 1e6;

    /// <summary>
    /// The round-trip format lets Load get back the exact double, and the invariant culture keeps
    /// the decimal point a point.
    /// </summary>
    private static string Num(double v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static double Number(JsonElement e, string name, string where)
    {
        // The finite test matters for valid JSON too: a number such as 1e999 can be read as
        // infinity.
        if (!e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out var v) || !double.IsFinite(v))
        {
            throw new InvalidDataException($"{where}: \"{name}\" must be a finite number");
        }

        return v;
    }

    private static double Positive(JsonElement e, string name, string where)
    {
        var v = Number(e, name, where);
        return v > 0 ? v : throw new InvalidDataException($"{where}: \"{name}\" must be above 0, got {v}");
    }

    /// <summary>
    /// An empty array is accepted and yields no bodies; a missing one is refused.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string where) =>
        e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Array
            ? p.EnumerateArray()
            : throw new InvalidDataException($"{where}: \"{name}\" must be an array");

    // The small 32-bit generator the scene files are made with.
    private struct Mulberry32(uint seed)
    {
        /// <summary>
        /// The whole state of the generator. It is a struct, so a copy would repeat the same
        /// numbers: keep drawing from one variable.
        /// </summary>
        private uint a = seed;

        public double Next()
        {
            unchecked
            {
                a += 0x6d2b79f5;
                var t = a;
                t = (t ^ (t >> 15)) * (t | 1);
                t ^= t + ((t ^ (t >> 7)) * (t | 61));
                // The value is at most 4294967295, so the result is at least 0 and always below 1.
                return (t ^ (t >> 14)) / 4294967296.0;
            }
        }
    }
}
