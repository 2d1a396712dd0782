using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>The hidden object that writes the saved progress back at the save moments.</summary>
public sealed class GameStatusHelper : Component
{
    public const string OBJECT_NAME = "[Saves.Helper]";

    /// <summary>True once the helper object has been made; keeps a second one from being made.</summary>
    public static bool Created { get; private set; }

    /// <summary>Makes the helper object once, kept across scene loads.</summary>
    public static void Create()
    {
        if (Created)
        {
            return;
        }

        var engine = Engine.Current;
        if (engine is null)
        {
            // No scene yet to hold it: the first use of the progress with a running engine makes it.
            return;
        }

        var helper = new SceneObject(OBJECT_NAME) { KeepAcrossLoads = true };
        helper.AddComponent<GameStatusHelper>();
        engine.Scene.Add(helper);
        Created = true;
    }

    /// <summary>Forgets the helper (a fresh game in tests).</summary>
    internal static void Reset() => Created = false;

    protected override void OnApplicationQuit() => Saves.Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Saves.Save();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Saves.Save();
        }
    }

    protected override void OnDestroy() => Saves.Save();
}
