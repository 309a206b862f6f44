using Blockwright.Core;
using Blockwright.Persistence;
using Blockwright.Scenes;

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
        if (Environment.GetEnvironmentVariable("BLOCKWRIGHT_WRITE_ASSETS") == "1") File.WriteAllText(path, text);
        Assert.True(TextAssets.Load(GameScene.VillageAsset)?.text == text,
            "the village asset is stale: run the tests once with BLOCKWRIGHT_WRITE_ASSETS=1 and rebuild");
    }

    [Fact]
    public void TheVillageIsBigVariedAndStandsOnTheFlatCentreWithKnownBlocks()
    {
        var core = new GameCoreStub();
        var at = new VoxelText.Placement(GameScene.VillageOffX, GameScene.VillageOffZ, GameScene.ChunkEdge, GameScene.ChunkEdge, core.FlatHeight);
        var read = VoxelText.Read(TextAssets.Load(GameScene.VillageAsset)!.text, at, core.Id);

        Assert.Null(read.error);
        Assert.True(read.changes.Count >= 3000, $"{read.changes.Count} voxels");
        Assert.All(read.names, n => Assert.NotEqual(0, core.Id(n)));
        Assert.True(read.changes.Select(c => c.block).Distinct().Count() >= 8);
        // The scene's flat centre covers the chunks whose origin lies within flat_center_size chunks of the origin.
        Assert.All(read.changes, c =>
        {
            var chunk = c.chunk / GameScene.ChunkEdge;
            Assert.True(chunk.Length() < core.FlatSize, $"record in chunk {c.chunk} off the flat centre");
        });
        Assert.Equal(VillageGenerator.OriginX, -GameScene.VillageOffX);
        Assert.Equal(VillageGenerator.OriginZ, -GameScene.VillageOffZ);
    }

    /// <summary>The world settings and block catalogue of the game scene, without a scene.</summary>
    private sealed class GameCoreStub
    {
        private readonly List<string> names = AtlasTable.Parse(TextAssets.Load("atlas.txt")!.text, _ => { }).names;
        public readonly int FlatHeight, FlatSize;

        public GameCoreStub()
        {
            var settings = new GameCore();
            GameScene.ConfigureWorld(settings);
            FlatHeight = settings.flat_center_height;
            FlatSize = settings.flat_center_size;
        }

        public byte Id(string name)
        {
            int i = names.IndexOf(name);
            return i > 0 && i < 256 ? (byte)i : (byte)0;
        }
    }

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Blockwright.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
