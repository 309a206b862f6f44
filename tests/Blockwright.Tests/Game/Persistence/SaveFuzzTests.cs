/*
 * Feeds randomly damaged texts to the save loader and the structure import, and checks the outcome
 * against the text readers called directly. Mutate makes the damage. Both tests first capture
 * sound texts, then loop: damage a copy, hand it to the game, ask WorldFile, ObjectsFile or
 * VoxelText whether that same text fails, and compare the answers. The seeds are constants, so a
 * failing round comes back on the next run. World and objects carry over between rounds unless
 * erased, which is why the loops start from EraseWorld.
 */
using System.Globalization;
using System.Text;
using Blockwright.Core;
using Blockwright.Entities;
using Blockwright.Persistence;
using Blockwright.Platform;
using Blockwright.Scenes;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Game.Persistence;

/// <summary>
/// Damaged save and structure texts, thousands of them from a fixed seed, through the game's own
/// readers: every one is either read or reported with its message and log line, and none throws.
/// </summary>
public class SaveFuzzTests
{
    /// <summary>
    /// Values at the edge of what the readers take: 256 and -1 lie outside a byte, 1E+39 outside a
    /// float, and "1,5" and "1.5" depend on the culture.
    /// </summary>
    private static readonly string[] Odd = { "256", "-1", "99999999999", "NaN", "1E+39", "", "1,5", "1.5", "-", "E", "\0", "\u2212", "٣", "0x10" };
    private const string Chars = "0123456789 -.,E\n\r\tx\u00a0é";

    /// <summary>
    /// Makes one to four edits, fewer if the text runs empty on the way. The result can equal the
    /// input, for instance when a character is replaced by itself, so callers must ask a reader
    /// whether it is bad.
    /// </summary>
    private static string Mutate(string text, Random r)
    {
        var s = new StringBuilder(text);
        int edits = 1 + r.Next(4);
        for (int e = 0; e < edits && s.Length > 0; e++)
        {
            int at = r.Next(s.Length);
            switch (r.Next(7))
            {
                case 0: s.Remove(at, 1); break;
                case 1: s.Insert(at, Chars[r.Next(Chars.Length)]); break;
                case 2: s[at] = Chars[r.Next(Chars.Length)]; break;
                case 3: s.Insert(at, " " + Odd[r.Next(Odd.Length)] + " "); break;
                // Cuts the text off at this point; with at = 0 nothing is left and the loop
                // condition ends the edits.
                case 4: s.Length = at; break;
                case 5:
                {
                    // Repeat a stretch: whole lines come twice, fields run on.
                    int len = Math.Min(s.Length - at, 1 + r.Next(40));
                    s.Insert(at, s.ToString(at, len));
                    break;
                }
                default:
                {
                    // Replace one blank-separated field by an odd value.
                    int end = at;
                    while (end < s.Length && s[end] != ' ' && s[end] != '\n') end++;
                    // Both scans stop at separators, so a hit inside "17" takes the whole field. A
                    // hit on the blank after "17" also takes "17", and a hit on the second of two
                    // blanks removes nothing and only inserts.
                    int start = at;
                    while (start > 0 && s[start - 1] != ' ' && s[start - 1] != '\n') start--;
                    s.Remove(start, end - start).Insert(start, Odd[r.Next(Odd.Length)]);
                    break;
                }
            }
        }
        return s.ToString();
    }

    [Fact]
    public void DamagedSaveFilesAreReadOrReportedNeverThrown()
    {
        using var g = new GameSceneFixture();
        g.StartEmpty();
        var saves = g.Core.GetComponent<Saves>()!;
        // A refused object puts its own message on screen, which would upset the exact comparison
        // of labels below.
        ObjectManager.instance!.objects_limit = int.MaxValue;
        var canvas = g.Engine.Scene.Find("Canvas")!.transform;
        var culture = CultureInfo.CurrentCulture;
        string worldPath = Path.Combine(g.Host.DataDir, "obdata.txt"), objectsPath = Path.Combine(g.Host.DataDir, "npcdata.txt");

        // A real save to damage: edits on both sides of the origin and a few objects.
        for (int i = 0; i < 40; i++) g.Editor.DoChange(new(i % 16, 20 + i % 7, i / 3), new((i % 3 - 1) * 16, (i % 2) * -16), (byte)(i * 7), (byte)(i % 4));
        // Fractional positions and angles put decimal marks into the objects file, so the damage
        // can hit those too.
        for (int t = 1; t <= 5; t++) ObjectManager.instance!.Spawn(t, new(t * 1.25f, 30, -t), Euler.FromEuler(270, t * 33.3f, 0), false);
        g.Core.SaveToPersistent();
        string world = File.ReadAllText(worldPath), objects = File.ReadAllText(objectsPath);

        var r = new Random(20261224);
        int failures = 0;
        for (int i = 0; i < 2000; i++)
        {
            // A quarter of the rounds keep each file whole, so one file is often bad while the
            // other is sound.
            string w = r.Next(4) == 0 ? world : Mutate(world, r);
            string o = r.Next(4) == 0 ? objects : Mutate(objects, r);
            File.WriteAllText(worldPath, w);
            File.WriteAllText(objectsPath, o);
            g.Core.EraseWorld();
            g.Engine.Log.Clear();
            // Messages are added as children of the canvas, so those past this count belong to the
            // coming load.
            int labels = canvas.Children.Count;

            saves.LoadData();

            // The same text and culture as the load, so the reader's verdict is the expected one.
            bool worldBad = WorldFile.Read(SaveText.SplitLines(w), culture).Failed;
            bool objectsBad = ObjectsFile.Read(SaveText.SplitLines(o), culture).Failed;
            var expected = new List<string>();
            if (worldBad) expected.Add("load error");
            if (objectsBad) expected.Add("objects load error");
            var shown = canvas.Children.Skip(labels).Select(c => c.gameObject.GetComponent<Blockwright.Platform.UI.Text>()!.text).ToList();
            // Order counts: the world's message comes before the objects' message, on screen and
            // in the log.
            Assert.Equal(expected, shown);
            Assert.Equal(expected, g.Engine.Log.Lines.Where(l => l is "load error" or "objects load error"));
            foreach (var label in canvas.Children.Skip(labels).ToList()) g.Engine.DestroyImmediate(label.gameObject);
            if (worldBad || objectsBad) failures++;
        }
        Assert.InRange(failures, 500, 1900); // the mutations reach both outcomes
        g.Host.Frames(3); // the frame loop goes on with whatever was read
    }

    [Fact]
    public void DamagedStructuresFailTheImportAndNeverThrow()
    {
        using var g = new GameSceneFixture();
        var s = g.Core.GetComponent<Structures>()!;
        ObjectManager.instance!.objects_limit = int.MaxValue;
        string village = TextAssets.Load(GameScene.VillageAsset)!.text;
        // A slice of the village keeps each import small; the damage lands anywhere in it.
        string small = string.Join("\n", village.Split('\n').Take(80));
        // Kept before the loop, which overwrites both fields on the component.
        string templateWorld = s.changes_data_file!.text, templateObjects = s.npc_data_file!.text;
        var core = g.Core;
        // Must match the placement the import uses, or the two could disagree on a record.
        var at = new VoxelText.Placement(s.x_off, s.z_off, core.chunk_x_size, core.chunk_z_size, core.flat_center_height);

        var r = new Random(77);
        int failures = 0;
        for (int i = 0; i < 1500; i++)
        {
            g.Core.EraseWorld();
            bool expected;
            // Two rounds in three damage the voxel text, which wins over the template pair; the
            // third clears it so that the template pair is read.
            if (i % 3 != 2)
            {
                string text = Mutate(small, r);
                s.qef_u_data_file = new TextAsset("damaged", text);
                expected = !VoxelText.Read(text, at, core.GetBlockIndex).Failed;
            }
            else
            {
                string w = Mutate(templateWorld, r), o = r.Next(2) == 0 ? templateObjects : Mutate(templateObjects, r);
                s.qef_u_data_file = null;
                s.changes_data_file = new TextAsset("w", w);
                s.npc_data_file = new TextAsset("o", o);
                var c = CultureInfo.CurrentCulture;
                expected = !WorldFile.Read(SaveText.AssetLines(w), c).Failed && !ObjectsFile.Read(SaveText.AssetLines(o), c).Failed;
            }
            Assert.Equal(expected, s.AddStructure());
            if (!expected) failures++;
        }
        Assert.InRange(failures, 200, 1400);
    }
}
