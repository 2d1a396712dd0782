using CatapultKeep.Game;

namespace CatapultKeep.Desktop.Tests;

/// <summary>
/// --replay as a player or maintainer runs it: a level the game recorded re-runs to "same end
/// state" with exit 0 and leaves the progress in its data folder as it was; the same file with
/// one frame's input changed exits 1 naming the checkpoint; a damaged file exits 2 saying why.
/// </summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("ck-replay-cmd-");

    public void Dispose() => _root.Delete(recursive: true);

    [Fact]
    public void ARecordedLevel_ReplaysTheSame_OneChangedInputDiffers_ADamagedFileIsRefused()
    {
        string data = Directory.CreateDirectory(Path.Combine(_root.FullName, "data")).FullName;
        var (played, _, playErrors) = GameProcess.Run(_root.FullName, "--headless", "--autoplay", "--frames", "900", "--data-dir", data);
        Assert.True(played == 0, playErrors);
        string file = Assert.Single(Directory.GetFiles(Path.Combine(data, "replays")));
        string progress = Path.Combine(data, "progress.db");
        byte[] before = File.ReadAllBytes(progress);

        var (same, sameOut, sameErrors) = GameProcess.Run(_root.FullName, "--replay", file, "--headless", "--data-dir", data);

        Assert.True(same == 0, sameOut + sameErrors);
        Assert.Contains("same end state", sameOut, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(progress));

        var replay = ReplayFile.Read(file);
        var frames = replay.Frames.ToArray();
        frames[frames.Length / 2].Input.GamepadStick = new System.Numerics.Vector2(1f, -1f);
        string edited = Path.Combine(_root.FullName, "edited" + ReplayFile.Extension);
        File.WriteAllBytes(edited, ReplayFile.Pack(replay.Header, replay.Prime, frames, replay.Checkpoints));
        var (different, differentOut, _) = GameProcess.Run(_root.FullName, "--replay", edited, "--headless", "--data-dir", data);
        Assert.Equal(1, different);
        Assert.Matches(@"different end state: checkpoint \d+ of \d+ \(frame \d+", differentOut);

        string damaged = Path.Combine(_root.FullName, "damaged" + ReplayFile.Extension);
        var bytes = File.ReadAllBytes(file);
        bytes[bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(damaged, bytes);
        var (refused, _, refusedErrors) = GameProcess.Run(_root.FullName, "--replay", damaged, "--headless", "--data-dir", data);
        Assert.Equal(2, refused);
        Assert.Contains("damaged", refusedErrors, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(progress));
    }
}
