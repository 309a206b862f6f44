/*
 * Plants something at prefs.json or beside it in a scratch folder, starts an engine there, and
 * checks what the preference store reads, logs and leaves on disk. The store is read at the start,
 * so what is planted earlier decides whether preferences will be kept at all, while an obstacle
 * made after the start is met first by the save. The tests then set a value, save, and compare the
 * folder and the log with what was there before. A further start on the same folder shows whether
 * a value truly reached the disk.
 */
using System.Text;
using Blockwright.Tests.Support;

namespace Blockwright.Tests.Platform.Core;

public class PreferenceStoreTests
{
    /// <summary>
    /// The part of the log line that says the store has given up on saving; two tests look for it
    /// together with the file's path.
    /// </summary>
    private const string NotKept = "preferences will not be kept";

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to a fifo")]
    [InlineData("link to /dev/null")]
    [InlineData("link to /dev/zero")]
    [InlineData("over 1 MB")]
    [InlineData("folder")]
    public void WhatIsNotAPlainFileOfSaneSizeIsNeitherReadNorReplaced(string what)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "FIFOs and devices are Unix cases");
        using var scratch = new ScratchFolder();
        var prefs = scratch["prefs.json"];
        string? linkTarget = null;
        byte[]? big = null;
        switch (what)
        {
            case "fifo":
                ScratchFolder.MakeFifo(prefs);
                break;
            case "link to a fifo":
                linkTarget = scratch["pipe"];
                ScratchFolder.MakeFifo(linkTarget);
                File.CreateSymbolicLink(prefs, linkTarget);
                break;
            case "link to /dev/null":
            case "link to /dev/zero":
                // The range cuts off the prefix, so "link to /dev/zero" gives "/dev/zero": the
                // case's name holds its own link target.
                linkTarget = what["link to ".Length..];
                File.CreateSymbolicLink(prefs, linkTarget);
                break;
            case "over 1 MB":
                // Well-formed, so only its size keeps it from being read.
                big = Encoding.UTF8.GetBytes("{\"launches\": 7" + new string(' ', 1 << 20) + "}");
                // The padding is 1,048,576 spaces and the JSON around it 15 bytes, so the file is
                // just past 1 MB.
                File.WriteAllBytes(prefs, big);
                break;
            case "folder":
                Directory.CreateDirectory(prefs);
                break;
        }
        // Taken before the engine starts, so the comparison at the end covers both the reading and
        // the saving.
        var before = ScratchFolder.KindOf(prefs);

        var engine = scratch.StartEngine();
        Assert.Empty(engine.Prefs.All);
        Assert.Single(engine.Log.Lines, l => l.Contains(prefs) && l.Contains(NotKept));
        // A save is still asked for after the store has given up. It must pass quietly: no
        // replaced file, no temporary file and no line about a failed save.
        engine.Prefs.SetInt("launches", 1);
        engine.Prefs.Save();

        Assert.Equal(before, ScratchFolder.KindOf(prefs));
        // A new file moved over the path would be a plain one, whose LinkTarget is null, so this
        // catches a link that was replaced.
        if (linkTarget != null) Assert.Equal(linkTarget, new FileInfo(prefs).LinkTarget);
        if (big != null) Assert.Equal(big, File.ReadAllBytes(prefs));
        Assert.Empty(scratch.TemporaryFiles());
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains("preferences not saved"));
    }

    [Theory]
    [InlineData("held by another program")]
    [InlineData("no read permission")]
    public void AFileThatCannotBeReadIsReportedAndNeverOverwritten(string why)
    {
        Assert.SkipWhen(why == "no read permission" && (ScratchFolder.IsRoot || OperatingSystem.IsWindows()),
            "root reads through any permission");
        using var scratch = new ScratchFolder();
        var prefs = scratch["prefs.json"];
        const string stored = "{\"launches\": 12}";
        File.WriteAllText(prefs, stored);
        FileStream? holder = null;
        // Write permission stays, so the mode alone would not stop an overwrite; the store itself
        // must hold back.
        if (why == "no read permission") ScratchFolder.SetMode(prefs, UnixFileMode.UserWrite);
        else holder = new FileStream(prefs, FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        try
        {
            var engine = scratch.StartEngine();
            Assert.Single(engine.Log.Lines, l => l.Contains(prefs) && l.Contains("unreadable") && l.Contains(NotKept));
            Assert.False(engine.Prefs.HasKey("launches"));
            engine.Prefs.SetInt("launches", 1);
            engine.Prefs.Save();
        }
        finally
        {
            // Undone even when an assertion throws, and before the read below, which needs the
            // file free and readable again.
            holder?.Dispose();
            if (why == "no read permission") ScratchFolder.SetMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(stored, File.ReadAllText(prefs));
        // Unreadable is not damaged: the content was never seen, so nothing may be set aside.
        Assert.False(File.Exists(prefs + ".damaged"));
    }

    [Theory]
    [InlineData("prefs.json.tmp", "link")]          // the name a save might have used
    [InlineData("prefs.json.damaged", "link")]      // where a damaged file is kept aside
    [InlineData("prefs.json.damaged", "old copy")]  // kept aside by an earlier start
    public void SavingNeverWritesThroughANameMadeBeforehand(string name, string planted)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "symbolic links need rights there");
        using var scratch = new ScratchFolder();
        var prefs = scratch["prefs.json"];
        var victim = scratch["victim.txt"];
        File.WriteAllText(victim, "not the game's");
        if (planted == "link") File.CreateSymbolicLink(scratch[name], victim);
        else File.WriteAllText(scratch[name], "an older damaged store");
        // The ".damaged" names come into play when the store cannot be parsed, so those cases get
        // broken JSON; the ".tmp" case gets a good store and tests the save alone.
        bool damaged = name.EndsWith(".damaged");
        File.WriteAllText(prefs, damaged ? "{ not json" : "{\"launches\": 2}");

        var engine = scratch.StartEngine();
        engine.Prefs.SetInt("launches", 3);
        engine.Prefs.Save();

        Assert.Equal("not the game's", File.ReadAllText(victim));
        if (planted == "link") Assert.Equal(victim, new FileInfo(scratch[name]).LinkTarget);
        else Assert.Equal("an older damaged store", File.ReadAllText(scratch[name]));
        // With "prefs.json.damaged" already taken, by a link or an old copy, the broken text must
        // go to the numbered name.
        if (damaged) Assert.Equal("{ not json", File.ReadAllText(prefs + ".damaged.1"));
        Assert.Equal(3, scratch.StartEngine().Prefs.GetInt("launches"));
        // The planted ".tmp" link is itself listed as a temporary file, so that case expects
        // exactly it and the others expect none.
        Assert.Equal(name.EndsWith(".tmp") ? [scratch[name]] : [], scratch.TemporaryFiles());
    }

    [Fact]
    public void AFailedSaveLeavesNoTemporaryFileBehind()
    {
        using var scratch = new ScratchFolder();
        var engine = scratch.StartEngine();
        engine.Prefs.SetInt("launches", 1);
        // Made after the start, so the store still means to save: the move at the end fails.
        Directory.CreateDirectory(scratch["prefs.json"]);
        // A folder with something in it cannot be replaced by a move or removed as empty, so the
        // save has no way to the name.
        File.WriteAllText(Path.Combine(scratch["prefs.json"], "inside.txt"), "");

        engine.Prefs.Save();

        Assert.Contains(engine.Log.Lines, l => l.StartsWith("preferences not saved"));
        Assert.Empty(scratch.TemporaryFiles());
    }

    /// <summary>Editors on some systems start a UTF-8 file with a byte-order mark; the store reads through it.</summary>
    [Theory]
    [InlineData("\uFEFF{\"launches\": 4}", 4)]
    [InlineData("\uFEFF  {\"launches\": 4}\n", 4)]
    [InlineData("{\"launches\": 4}", 4)]
    [InlineData("\uFEFF", null)]
    [InlineData("\uFEFF\uFEFF{\"launches\": 4}", null)]
    public void AByteOrderMarkBeforeTheStoreIsAccepted(string text, int? launches)
    {
        using var scratch = new ScratchFolder();
        // The encoder adds no mark of its own, so the bytes on disk carry just the marks written
        // in the case's text.
        File.WriteAllText(scratch["prefs.json"], text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var engine = scratch.StartEngine();
        // A missing key becomes null, so a default from GetInt cannot pass for a stored number. A
        // mark with nothing after it, or a second mark, must count as damage.
        Assert.Equal(launches, engine.Prefs.HasKey("launches") ? engine.Prefs.GetInt("launches") : null);
        Assert.Equal(launches == null, engine.Log.Lines.Any(l => l.Contains("preferences damaged")));
    }
}
