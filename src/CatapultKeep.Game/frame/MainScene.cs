using System.Numerics;
using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>
/// The main scene: camera, the map with the shared level settings, the HUD, the sound player and
/// the social SDK starter. Built as one detached tree and added at once, so every creation step
/// finds the whole scene in place; the map loads the saved level last.
/// </summary>
public static class MainScene
{
    public static SceneObject Build(Engine engine)
    {
        var root = new SceneObject("Main Scene");

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 50f;
        // Above and behind the keep: the launcher in the foreground, the whole field before it.
        camera.LocalPosition = new Vector3(0f, 23f, -52f);
        camera.LookAt(new Vector3(0f, 0f, 4f));
        camera.SetParent(root, keepWorldPose: false);

        var sound = new SceneObject("Sounds");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<Sounds>()._sounds = SoundClips.Build();
        sound.SetParent(root, keepWorldPose: false);

        var music = new SceneObject("Music");
        music.AddComponent<AudioSource>();
        music.AddComponent<Music>();
        music.SetParent(root, keepWorldPose: false);

        var social = new SceneObject("Social SDK");
        social.AddComponent<SocialSdkBootstrap>();
        social.SetParent(root, keepWorldPose: false);

        var mapObject = new SceneObject("Map");
        var map = mapObject.AddComponent<Map>();
        map._levelCount = GameBootstrap.LevelCount;
        // The projectile list, the bomb, the dead units' paint and the skies come with the content.
        GameContent.Of(engine)?.ApplyTo(map);

        var hud = HudLayout.Build(map);
        hud.Root.SetParent(root, keepWorldPose: false);

        // The map goes last: its creation loads the level, whose creation talks to the HUD.
        mapObject.SetParent(root, keepWorldPose: false);
        return engine.Scene.Add(root);
    }
}
