/*
 * Shows and hides a bomb indicator in a LauncherScene and checks its fill, the stored value and
 * the bomb flag on the map. Switching the indicator on starts a rise of a tenth from the stored
 * value, and switching it off writes the fill back, so progress passes from one showing to the
 * next only through the store. Each test gets its own scene and store, and steps 1.1 seconds where
 * a rise has to finish.
 */
using CatapultKeep.Platform;

namespace CatapultKeep.Game.Tests.Launcher;

/// <summary>The bomb indicator: a tenth per showing, kept in the store while hidden, arming the bomb when full.</summary>
public sealed class ImageBombTests
{
    [Fact]
    public void The_first_showing_from_an_empty_store_rises_to_a_tenth_and_stores_it_when_hidden()
    {
        using var scene = LauncherScene.Create();
        var bomb = AddIndicator(scene);

        scene.Host.StepSeconds(1.1);
        Assert.Equal(0.1f, bomb._image!.FillAmount, 5);
        bomb.SceneObject.SetActive(false);

        Assert.Equal(0.1f, scene.Game.Store.GetFloat(ImageBomb.StoreKey), 5);
        Assert.False(scene.Map.isBomb);
    }

    [Fact]
    public void The_tenth_showing_from_an_empty_store_arms_the_bomb_and_zero_is_stored_next()
    {
        using var scene = LauncherScene.Create();
        var bomb = AddIndicator(scene);
        // Each pass ends by switching the indicator on again, so the tenth showing has already
        // begun when the loop is left and the store holds the ninth result.
        for (int showing = 1; showing < 10; showing++)
        {
            scene.Host.StepSeconds(1.1);
            bomb.SceneObject.SetActive(false);
            Assert.False(scene.Map.isBomb, $"armed after showing {showing}");
            Assert.False(bomb.particles!.ActiveSelf);
            bomb.SceneObject.SetActive(true);
        }

        // Nine float steps of a tenth can round to slightly above 0.9, hence the small room
        // upwards.
        Assert.InRange(scene.Game.Store.GetFloat(ImageBomb.StoreKey), 0.9f, 0.9001f);
        scene.Host.StepSeconds(1.1);

        Assert.True(scene.Map.isBomb);
        Assert.Equal(0f, bomb._image!.FillAmount);
        Assert.True(bomb.particles!.ActiveSelf);
        bomb.SceneObject.SetActive(false);
        Assert.Equal(0f, scene.Game.Store.GetFloat(ImageBomb.StoreKey));
        Assert.False(bomb.particles.ActiveSelf);
    }

    [Fact]
    public void Hidden_before_the_rise_ends_stores_the_fill_of_that_moment()
    {
        using var scene = LauncherScene.Create();
        // Must be stored before the indicator comes on. The image starts at the same 0.5, so the
        // rise runs from 0.5 to 0.6.
        scene.Game.Store.SetFloat(ImageBomb.StoreKey, 0.5f);
        var bomb = AddIndicator(scene, shownFill: 0.5f);

        scene.Host.StepSeconds(0.5);
        bomb.SceneObject.SetActive(false);

        Assert.InRange(scene.Game.Store.GetFloat(ImageBomb.StoreKey), 0.5f, 0.6f);
        // The rise still runs to its end while the indicator is hidden.
        scene.Host.StepSeconds(0.6);
        Assert.Equal(0.6f, bomb._image!.FillAmount, 5);
    }

    [Fact]
    public void A_refused_store_write_is_logged_and_the_effect_still_goes_off()
    {
        var store = new FaultyKeyValueStore(new InMemoryKeyValueStore());
        using var scene = LauncherScene.Create(store: store);
        var bomb = AddIndicator(scene);
        // Switched on by hand, because the fill is far from full and there would otherwise be no
        // effect to see going off.
        bomb.particles!.SetActive(true);
        store.RefuseAllWrites = true;
        int exceptions = scene.Engine.ExceptionCount;
        var log = new MemoryLogSink();
        // Sinks are registered on the shared Log, so the finally block takes this one out even if
        // hiding throws.
        Log.AddSink(log);
        try
        {
            bomb.SceneObject.SetActive(false);
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.False(bomb.particles.ActiveSelf);
        Assert.Equal(exceptions, scene.Engine.ExceptionCount);
        Assert.True(log.Contains("simulated"));
    }

    /// <summary>An indicator whose image shows <paramref name="shownFill"/> when it first comes on.</summary>
    private static ImageBomb AddIndicator(LauncherScene scene, float shownFill = 0f)
    {
        var root = new SceneObject("BombIndicator");
        var image = root.AddComponent<UiImage>();
        image.FillAmount = shownFill;
        var particles = new SceneObject("BombReady");
        particles.SetParent(root, keepWorldPose: false);
        particles.SetActive(false);
        var bomb = root.AddComponent<ImageBomb>();
        bomb._image = image;
        bomb.particles = particles;
        // Added last: the indicator comes on with the scene and needs its image and particles by
        // then.
        scene.Engine.Scene.Add(root);
        return bomb;
    }
}
