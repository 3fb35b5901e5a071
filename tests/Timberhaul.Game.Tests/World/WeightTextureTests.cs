/*
 * Checks how tree placement gets its weights from PNG files: decoding pixels, finding a map by
 * name under the content root, and filling a tree field from the result. Each test writes what it
 * needs into its own temporary folder and points the shared content root there before loading.
 * Unreadable input must end in a logged error and an empty result, not an exception. Dispose
 * clears the root and deletes the folder.
 */
using System.Numerics;
using Timberhaul.Game.World.Trees;
using Timberhaul.Runtime.Data;
using Timberhaul.Runtime.Logging;

namespace Timberhaul.Game.Tests.World;

public sealed class WeightTextureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives every case its own
    /// folder.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "timberhaul-weights-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ContentPaths.Root = null!;
        // The decoding test never touches the disk, and Directory.Delete throws when the folder
        // does not exist.
        if (Directory.Exists(_content))
        {
            Directory.Delete(_content, recursive: true);
        }
    }

    [Fact]
    public void A_png_is_read_with_its_bottom_row_as_row_zero()
    {
        // Top row red, bottom row blue; the right column's top pixel white.
        var png = PngFixture.Encode(2, 2, (x, y) => y == 0 ? (x == 1 ? ((byte)255, (byte)255, (byte)255) : ((byte)255, (byte)0, (byte)0)) : ((byte)0, (byte)0, (byte)128));

        var texture = WeightTexture.Decode(png, "fixture");

        Assert.NotNull(texture);
        Assert.Equal((2, 2), (texture!.Width, texture.Height));
        texture.GetPixel(0, 0, out float r, out float g, out float b);
        // Row 0 is the picture's bottom row (y = 1 in the fixture), whose blue byte 128 comes back
        // as 128/255.
        Assert.Equal((0f, 0f, 128f / 255f), (r, g, b));
        texture.GetPixel(0, 1, out r, out g, out b);
        Assert.Equal((1f, 0f, 0f), (r, g, b));
        // Coordinates outside the 2 × 2 picture still give a pixel. Wrapping (5 % 2, 9 % 2) and
        // clamping both lead to column 1, row 1, the white one.
        texture.GetPixel(5, 9, out r, out g, out b);
        Assert.Equal((1f, 1f, 1f), (r, g, b));
    }

    [Fact]
    public void A_map_texture_is_found_by_name_under_the_content_folder()
    {
        PngFixture.WriteMap(_content, "tiny", 4, 4, (_, _) => (200, 0, 0));
        ContentPaths.Root = _content;

        var texture = WeightTexture.LoadMap("tiny");

        Assert.NotNull(texture);
        Assert.Equal(4, texture!.Width);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("garbage", "this is not a png")]
    [InlineData("../escape", null)]
    [InlineData("", null)]
    public void A_missing_unreadable_or_badly_named_texture_is_an_error_line_and_no_texture(string name, string? content)
    {
        // The folder exists in every case, so "missing" fails for want of the file alone.
        Directory.CreateDirectory(Path.Combine(_content, "maps"));
        if (content != null)
        {
            File.WriteAllText(Path.Combine(_content, "maps", name + ".png"), content);
        }

        ContentPaths.Root = _content;
        using var cap = Log.Capture();

        var texture = WeightTexture.LoadMap(name);

        Assert.Null(texture);
        Assert.Contains(cap.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[TreeManager] weight texture", StringComparison.Ordinal));
    }

    [Fact]
    public void A_field_prepared_from_a_png_grows_only_on_weighted_pixels_away_from_reserved_spots_and_repeats_for_a_seed()
    {
        // 8 × 8 pixels over a 32 × 32 field: the top half (+z) full red, the bottom half black.
        PngFixture.WriteMap(_content, "fixture", 8, 8, (_, y) => y < 4 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)0));
        // This spot lies inside the red half, where trees would otherwise grow, so the distance
        // check below has something to prove.
        var reserved = new Vector3(0f, 0f, 8f);

        // Each call builds and disposes its own world, so two runs share only the files and the
        // seed. ToList copies ids and positions out before the world goes.
        List<(int, Vector3)> Prepare(int seed)
        {
            using var world = new TreeTestWorld(seed);
            ContentPaths.Root = _content;
            var trees = world.AddTreeManager(t =>
            {
                t.weightTexName = "fixture";
                t.width = 32f;
                t.length = 32f;
                t.isRandomPos = true;
                t.areaList.Add(new TreeAreaData { treeGap = 2f, randomIntensity = 0.5f, treeSpawnDataList = { new TreeSpawnData { treeId = 0 }, new TreeSpawnData { treeId = 1 } } });
                t.SetSpacePosList(new[] { reserved });
            });
            trees.PrepareTrees();
            return trees.treeDataList.Select(s => (s.id, s.Position)).ToList();
        }

        var first = Prepare(5);

        // The field is centred on the manager: z from −16 to 16, the red half is z ≥ 0 (with up to 0.5 of jitter).
        Assert.NotEmpty(first);
        Assert.All(first, s => Assert.True(s.Item2.Z >= -0.5f, $"tree at {s.Item2}"));
        Assert.All(first, s => Assert.True(Vector3.Distance(s.Item2, reserved) > 3f, $"tree at {s.Item2}"));
        // Integer division makes this true for ids 10 to 19, for example 13 / 10 = 1.
        Assert.Contains(first, s => s.Item1 / 10 == 1);
        // The lists are compared element by element, so the same seed must repeat the ids, the
        // positions and their order.
        Assert.Equal(first, Prepare(5));
        Assert.NotEqual(first, Prepare(6));
    }

    [Fact]
    public void A_field_whose_texture_cannot_be_read_prepares_an_empty_map_without_failing()
    {
        Directory.CreateDirectory(Path.Combine(_content, "maps"));
        // The file is there but only seven bytes long, so the failure comes from decoding and not
        // from the lookup.
        File.WriteAllBytes(Path.Combine(_content, "maps", "broken.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        ContentPaths.Root = _content;
        using var world = new TreeTestWorld();
        using var cap = Log.Capture();
        var trees = world.AddTreeManager(t =>
        {
            t.weightTexName = "broken";
            t.areaList.Add(new TreeAreaData { treeSpawnDataList = { new TreeSpawnData { treeId = 0 } } });
        });

        trees.PrepareTrees();
        trees.LoadTrees(Vector3.Zero, new Vector2(-100f, 100f), new Vector2(-100f, 100f));

        Assert.True(cap.Contains(LogLevel.Error, "[TreeManager] weight texture"));
        // A failed texture still counts as prepared, with nothing in it, and the LoadTrees call
        // above must cope with that empty state.
        Assert.True(trees.isPrepared);
        Assert.Empty(trees.treeDataList);
        Assert.Empty(trees.GetSavedTreeList());
        Assert.Empty(trees.treeCacheList);
    }
}
