using System.Globalization;
using System.Text;
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.LevelFlow;

/// <summary>A temporary folder of level files with "Dummy" enemy waves, and the dummy enemy template.</summary>
internal sealed class TestLevels : IDisposable
{
    private readonly DirectoryInfo _dir = System.IO.Directory.CreateTempSubdirectory("ck-levels-");

    public string Directory => _dir.FullName;

    /// <summary>Writes Level_{index}.json with the given waves (count, delay after the wave, delay after each enemy, spawn point names).</summary>
    public TestLevels Write(int index, params (int Count, float DelayWave, float DelayCreate, string[] Points)[] waves)
    {
        var json = new StringBuilder();
        json.Append("""
            {
              "ground": { "size": [60, 80] },
              "barrier": { "y": -8 },
              "castle": { "position": [0, 0, -30] },
              "isUseFriend": [true, true, true, true, true, true, true, true, true],
              "spawnPoints": { "A": [-10, 0, 30], "B": [0, 0, 30], "C": [10, 0, 30] },
              "waves": [
            """);
        for (int i = 0; i < waves.Length; i++)
        {
            var w = waves[i];
            json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{ \"typeOfUnit\": \"Dummy\", \"EnemisCount\": {w.Count}, \"DelayWave\": {w.DelayWave.ToString(CultureInfo.InvariantCulture)}, \"DelayCreate\": {w.DelayCreate.ToString(CultureInfo.InvariantCulture)}, \"pointOfSpawn\": [{string.Join(", ", w.Points.Select(p => $"\"{p}\""))}] }}");
        }

        json.Append("] }");
        File.WriteAllText(Path.Combine(Directory, $"Level_{index}.json"), json.ToString());
        return this;
    }

    /// <summary>Registers the "Dummy" enemy: an object tagged "Enemy" that does nothing by itself.</summary>
    public static void RegisterDummy(Engine engine)
    {
        var dummy = new SceneObject("Dummy") { Tag = GameTags.Enemy };
        engine.Templates.Register("Dummy", dummy);
    }

    public void Dispose() => _dir.Delete(recursive: true);
}
