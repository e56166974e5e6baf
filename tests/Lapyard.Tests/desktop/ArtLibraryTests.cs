/*
 * Judges the drawn art by rendering it and measuring pixels, with no stored reference pictures.
 * The ids come from the table in docs/art.md, so a new row there becomes a new test case. All
 * tests share one ArtLibrary, and each disposes the bitmaps it gets. Two measures decide the
 * verdicts: OpaqueFraction shows that something was drawn, and Difference shows that two pictures
 * are unlike.
 */
using Lapyard.Desktop.Art;
using SkiaSharp;

namespace Lapyard.Tests.desktop;

public class ArtLibraryTests
{
    private static readonly ArtLibrary Library = new();

    /// <summary>Every id listed in docs/art.md, read from the document itself so the two cannot drift apart.</summary>
    public static TheoryData<string> DocumentedIds()
    {
        var data = new TheoryData<string>();
        foreach (var id in ReadDocumentedIds()) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(DocumentedIds))]
    public void Every_documented_id_draws_something_at_two_sizes(string id)
    {
        foreach (var (w, h) in new[] { (32, 24), (300, 180) })
        {
            using var bmp = Library.Render(id, w, h);
            Assert.NotNull(bmp);
            Assert.Equal((w, h), (bmp.Width, bmp.Height));
            Assert.Equal(SKAlphaType.Premul, bmp.AlphaType);
            // At 32x24 there are 768 pixels, so at least 16 must be visible; at 300x180 it takes
            // 1081 of 54000.
            Assert.True(OpaqueFraction(bmp) > 0.02, $"{id} at {w}x{h} is almost empty");
        }
    }

    [Fact]
    public void The_library_draws_exactly_the_documented_ids()
    {
        var documented = ReadDocumentedIds().ToHashSet();
        // This catches art missing from the document; the opposite gap, a documented id that draws
        // nothing, fails in the theory above.
        var undocumented = Library.Ids.Where(id => !documented.Contains(id)).ToList();
        Assert.True(undocumented.Count == 0, "undocumented: " + string.Join(", ", undocumented));
        Assert.True(ArtLibrary.CarLevels >= 24);
        // The document's {level} rows are expanded up to CarLevels, so finding the top level here
        // shows that the row for the racing view is there.
        Assert.Contains($"car/top/{ArtLibrary.CarLevels - 1}", documented);
    }

    [Theory]
    [InlineData("car/iso/999")]
    [InlineData("car/iso/-1")]
    [InlineData("icon/nothing")]
    [InlineData("")]
    [InlineData("ui/panel@moon")]
    public void Unknown_ids_and_themes_give_null(string id) => Assert.Null(Library.Render(id, 64, 64));

    /// <summary>
    /// A bad size throws, while an unknown id gives null: callers have two kinds of refusal to
    /// handle.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-5, 10)]
    [InlineData(ArtLibrary.MaxSide + 1, 10)]
    public void Sizes_outside_the_accepted_range_are_refused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Library.Render("white", w, h));

    [Theory]
    [InlineData("car/iso")]
    [InlineData("car/top")]
    public void Neighbouring_car_levels_look_clearly_different(string view)
    {
        // Stops one short of the end because each step also draws level + 1: 24 levels make 23
        // pairs.
        for (int level = 0; level + 1 < ArtLibrary.CarLevels; level++)
        {
            using var a = Library.Render($"{view}/{level}", 96, 96)!;
            using var b = Library.Render($"{view}/{level + 1}", 96, 96)!;
            Assert.True(Difference(a, b) > 0.12, $"{view} levels {level} and {level + 1} look alike");
        }
    }

    [Fact]
    public void Parked_and_racing_pictures_of_a_level_differ()
    {
        for (int level = 0; level < ArtLibrary.CarLevels; level++)
        {
            using var iso = Library.Render($"car/iso/{level}", 96, 96)!;
            using var top = Library.Render($"car/top/{level}", 96, 96)!;
            Assert.True(Difference(iso, top) > 0.12, $"level {level}: parked and racing pictures look alike");
        }
    }

    [Fact]
    public void Cars_keep_their_aspect_while_frames_fill_the_box()
    {
        // The box is four times as wide as it is high, so a car stretched to fill it would cover
        // the sampled points 20 pixels from either side.
        using var car = Library.Render("car/iso/3", 400, 100)!;
        using var button = Library.Render("ui/button", 400, 100)!;
        // The car is centred with empty margins left and right; the button reaches both ends.
        Assert.Equal(0, car.GetPixel(20, 50).Alpha);
        Assert.Equal(0, car.GetPixel(380, 50).Alpha);
        Assert.NotEqual(0, button.GetPixel(12, 50).Alpha);
        Assert.NotEqual(0, button.GetPixel(388, 50).Alpha);
    }

    [Theory]
    [InlineData("ground/main", "ground/desert")]
    [InlineData("ui/ribbon@main", "ui/ribbon@desert")]
    [InlineData("tree@snow", "tree@A2_Main")]
    public void Map_themes_change_the_picture(string a, string b)
    {
        using var x = Library.Render(a, 80, 80)!;
        using var y = Library.Render(b, 80, 80)!;
        Assert.True(Difference(x, y) > 0.05);
    }

    private static IEnumerable<string> ReadDocumentedIds()
    {
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "art.md"));
        // Takes the first cell of a table row, and only when it is in backticks; Multiline lets ^
        // match at each line instead of just at the start of the document.
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(doc, @"^\| `([^`]+)`", System.Text.RegularExpressions.RegexOptions.Multiline))
        {
            var id = m.Groups[1].Value;
            int brace = id.IndexOf("{level}", StringComparison.Ordinal);
            if (brace < 0) { yield return id; continue; }
            // One row stands for a whole series: car/iso/{level} with 24 levels yields car/iso/0
            // to car/iso/23.
            for (int level = 0; level < ArtLibrary.CarLevels; level++) yield return id.Replace("{level}", level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the build output folder to the nearest ancestor holding the document, so the
        // tests don't depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "docs", "art.md"))) return dir.FullName;
        throw new DirectoryNotFoundException("docs/art.md not found above the test output");
    }

    private static double OpaqueFraction(SKBitmap bmp)
    {
        int count = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
                if (bmp.GetPixel(x, y).Alpha > 24) count++;
        return (double)count / (bmp.Width * bmp.Height);
    }

    /// <summary>
    /// Mean colour distance, 0 … 1, over the pixels that either picture covers (seen over a
    /// neutral grey), so empty margins do not water the difference down.
    /// </summary>
    internal static double Difference(SKBitmap a, SKBitmap b)
    {
        double sum = 0;
        int covered = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var pa = a.GetPixel(x, y);
                var pb = b.GetPixel(x, y);
                // Skipped only if both are nearly transparent; a pixel covered in just one picture
                // counts, so a changed outline adds to the distance.
                if (pa.Alpha <= 24 && pb.Alpha <= 24) continue;
                covered++;
                var p = Over(pa);
                var q = Over(pb);
                double dr = p.R - q.R, dg = p.G - q.G, db = p.B - q.B;
                // Dividing by the root of 3 makes black against white exactly 1; opaque white
                // against an empty pixel, seen as grey, gives 0.5.
                sum += Math.Sqrt(dr * dr + dg * dg + db * db) / Math.Sqrt(3);
            }
        // Two blank pictures count as identical, so they fail the callers' thresholds.
        return covered == 0 ? 0 : sum / covered;

        static (double R, double G, double B) Over(SKColor c)
        {
            double alpha = c.Alpha / 255.0;
            return (c.Red / 255.0 * alpha + 0.5 * (1 - alpha), c.Green / 255.0 * alpha + 0.5 * (1 - alpha), c.Blue / 255.0 * alpha + 0.5 * (1 - alpha));
        }
    }
}
