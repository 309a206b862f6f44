/*
 * Checks the village asset twice: that its text equals what VillageGenerator makes, and that the
 * text reads into edits that suit the scene. The second test builds the scene without starting a
 * game and reads the text with the scene's own offsets and sizes.
 */
using Blockwright.Core;
using Blockwright.Persistence;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

public class VillageAssetTests
{
    /// <summary>
    /// The checked-in village is what the generator makes. With BLOCKWRIGHT_WRITE_ASSETS=1 the test
    /// writes the asset instead, which is how a change to the generator reaches the game.
    /// </summary>
    [Fact]
    public void TheVillageAssetIsTheGeneratorsOutput()
    {
        string text = VillageGenerator.Text();
        string path = Path.Combine(RepoRoot(), "src", "Blockwright", "assets", GameScene.VillageAsset);
        // Writes into the source tree, while the comparison below loads the asset by name; the new
        // text is seen there only after a rebuild.
        if (Environment.GetEnvironmentVariable("BLOCKWRIGHT_WRITE_ASSETS") == "1") File.WriteAllText(path, text);
        Assert.True(TextAssets.Load(GameScene.VillageAsset)?.text == text,
            "the village asset is stale: run the tests once with BLOCKWRIGHT_WRITE_ASSETS=1 and rebuild");
    }

    [Fact]
    public void TheVillageIsBigVariedAndStandsOnTheFlatCentreWithKnownBlocks()
    {
        using var host = new TestEngine();
        var core = GameBuilder.Build(host.Engine, new WorldSettings { Editing = false }).Core;
        var s = core.GetComponent<Structures>()!;
        // The scene must have this very asset wired in as its voxel source.
        Assert.Equal(TextAssets.Load(GameScene.VillageAsset)!.text, s.qef_u_data_file!.text);
        var at = new VoxelText.Placement(s.x_off, s.z_off, core.chunk_x_size, core.chunk_z_size, core.flat_center_height);
        var read = VoxelText.Read(s.qef_u_data_file.text, at, core.GetBlockIndex);

        Assert.Null(read.error);
        Assert.True(read.changes.Count >= 3000, $"{read.changes.Count} voxels");
        // Index 0 here means that the name stands for no usable block.
        Assert.All(read.names, n => Assert.NotEqual(0, core.GetBlockIndex(n)));
        Assert.True(read.changes.Select(c => c.block).Distinct().Count() >= 8);
        // The flat centre covers the chunks whose origin lies within flat_center_size chunks of the origin.
        Assert.All(read.changes, c =>
        {
            // Turns a chunk origin in blocks into a distance in chunks: with an edge of 16, (16,
            // 16) becomes (1, 1), about 1.41 away.
            var chunk = c.chunk / core.chunk_x_size;
            Assert.True(chunk.Length() < core.flat_center_size, $"record in chunk {c.chunk} off the flat centre");
        });
        // The offsets cancel the generator's origin, so that point lands on the world's x = 0, z =
        // 0.
        Assert.Equal((VillageGenerator.OriginX, VillageGenerator.OriginZ), (-s.x_off, -s.z_off));
    }

    public static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file; past the root dir
        // is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Blockwright.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
