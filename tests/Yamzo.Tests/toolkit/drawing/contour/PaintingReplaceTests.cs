using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.LegacyDrawing.Tests;

/// <summary>A finished picture replaces the saved one whole or not at all, and content keys stay in their folder.</summary>
public sealed class PaintingReplaceTests : IDisposable
{
    private const int Size = 16;
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static string Temp(string key) => Application.PersistentDataPath + "/TemporaryTextures/" + key + ".painting";

    private static string Final(string key) => Application.PersistentDataPath + "/SavedTextures/" + key + ".painting";

    private static string Journal => Application.PersistentDataPath + "/SavedTextures" + PaintingFiles.JournalSuffix;

    private int[] Generations() => PaintingSet.Generations(host, Size);

    private static int[] All(int generation) => Enumerable.Repeat(generation, PaintingSet.Zones).ToArray();

    private static string[] FilesUnder(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*", SearchOption.AllDirectories) : Array.Empty<string>();

    public enum Obstacle { FolderOnTheScratchNameOfANewFile, FolderOnTheBackupNameOfAnOldFile }

    [Theory]
    [InlineData(Obstacle.FolderOnTheScratchNameOfANewFile)]
    [InlineData(Obstacle.FolderOnTheBackupNameOfAnOldFile)]
    public void WhenTheDiskRefusesPartOfANewPictureTheSavedOneStaysWhole(Obstacle obstacle)
    {
        var rig = PaintingSet.Rig(host, Size);
        PaintingSet.SaveTemporary(rig, 1);
        Assert.True(ContourDrawable.TemporarySaves_MakeFinal());
        Assert.Equal(All(1), Generations());

        // The fourth file of the next picture cannot be written, or the fifth old one cannot be moved aside.
        string blocked = obstacle == Obstacle.FolderOnTheScratchNameOfANewFile
            ? Temp(PaintingSet.Key(3)) + PaintingFiles.ScratchSuffix
            : Final(PaintingSet.Key(4)) + PaintingFiles.BackupSuffix;
        Directory.CreateDirectory(blocked);
        PaintingSet.SaveTemporary(rig, 2);
        int errors = EngineLog.Errors.Count;
        Assert.False(ContourDrawable.TemporarySaves_MakeFinal());

        Assert.Equal(All(1), Generations());
        Assert.Contains(EngineLog.Errors.Skip(errors), e => e.Contains("the earlier one", StringComparison.Ordinal) || e.Contains("the earlier painting", StringComparison.Ordinal));
        Assert.Empty(FilesUnder(Application.PersistentDataPath + "/TemporaryTextures"));
        Assert.False(File.Exists(Journal));
        Assert.DoesNotContain(FilesUnder(Application.PersistentDataPath + "/SavedTextures"), f => f.EndsWith(PaintingFiles.BackupSuffix, StringComparison.Ordinal));

        // Once the way is clear, the next picture is saved whole.
        Directory.Delete(blocked);
        PaintingSet.SaveTemporary(rig, 3);
        Assert.True(ContourDrawable.TemporarySaves_MakeFinal());
        Assert.Equal(All(3), Generations());
    }

    [Fact]
    public void AReplacementCutShortByAKillIsCompletedBeforeTheNextRead()
    {
        var rig = PaintingSet.Rig(host, Size);
        PaintingSet.SaveTemporary(rig, 1);
        ContourDrawable.TemporarySaves_MakeFinal();
        PaintingSet.SaveTemporary(rig, 2);
        PaintingFiles.WaitForPendingWrites();
        // What a kill leaves in the middle of the moves: the journal names all six; three new files are in place
        // (their old ones kept aside), the fourth old one is aside with its new one not yet moved, two are untouched.
        var rels = Enumerable.Range(0, PaintingSet.Zones).Select(i => PaintingSet.Key(i) + ".painting").ToArray();
        File.WriteAllText(Journal, string.Join("\n", rels));
        for (int i = 0; i < 4; i++) File.Move(Final(PaintingSet.Key(i)), Final(PaintingSet.Key(i)) + PaintingFiles.BackupSuffix);
        for (int i = 0; i < 3; i++) File.Move(Temp(PaintingSet.Key(i)), Final(PaintingSet.Key(i)));

        Assert.Equal(All(2), Generations());
        Assert.False(File.Exists(Journal));
        Assert.Equal(PaintingSet.Zones, FilesUnder(Application.PersistentDataPath + "/SavedTextures").Length);

        // A scenario start clears the unsaved paintings only after such a replacement is complete.
        PaintingSet.SaveTemporary(rig, 3);
        PaintingFiles.WaitForPendingWrites();
        File.WriteAllText(Journal, string.Join("\n", rels));
        ContourDrawable.TemporarySaves_Clear();
        Assert.Equal(All(3), Generations());
    }

    [Theory]
    [InlineData("../../outside")]
    [InlineData("Pictures/../../../outside")]
    [InlineData("{data}/outside")]
    public void AContentKeyThatLeadsOutOfItsFolderIsRefused(string key)
    {
        key = key.Replace("{data}", host.DataDir, StringComparison.Ordinal);
        var rig = PaintingSet.Rig(host, Size);
        rig.Zone.deriv_info!.SrcPath = key;
        var e = Assert.Throws<InvalidDataException>(() => rig.Zone.UserPaintingSavePath(ContourDrawable.SavePath_Temporary));
        Assert.Contains(key, e.Message, StringComparison.Ordinal);

        // Saving writes nothing anywhere and says why; loading does not read a painting lying there.
        int errors = EngineLog.Errors.Count;
        rig.Zone.PaintingPixmap[0, 0] = new Color32(1, 2, 3, 255);
        rig.Zone.SaveUserPainting();
        PaintingFiles.WaitForPendingWrites();
        Assert.Empty(Directory.GetFiles(host.DataDir, "*.painting*", SearchOption.AllDirectories));
        Assert.Contains(EngineLog.Errors.Skip(errors), m => m.Contains(key, StringComparison.Ordinal));

        rig.Zone.deriv_info.SrcPath = "Pictures/Apple";
        rig.Zone.SaveUserPainting();
        ContourDrawable.TemporarySaves_MakeFinal();
        File.Copy(Final("Pictures/Apple"), Path.Combine(host.DataDir, "outside.painting"));
        var reader = PaintingSet.Rig(host, Size);
        reader.Zone.deriv_info!.SrcPath = key;
        reader.Zone.LoadUserPainting();
        Assert.False(reader.Zone.WasLoadedFromSave);
        Assert.False(reader.Zone.UserPaintingExists);
    }
}
