using CatapultKeep.Platform;

namespace CatapultKeep.Game;

/// <summary>Starts the social SDK at its creation and reports the app's activation to it.</summary>
public sealed class SocialSdkBootstrap : Singleton<SocialSdkBootstrap>
{
    /// <summary>Replaces the one-instance registration: this component is reachable only by look-up.</summary>
    protected override void OnCreate()
    {
        var sdk = GameServices.SocialSdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }

        sdk.Initialize(InitCallback, OnVisibilityChanged);
    }

    private void InitCallback()
    {
        if (GameServices.SocialSdk.IsInitialized)
        {
            GameServices.SocialSdk.ActivateApp();
        }
        else
        {
            Log.Warning("Failed to initialize the social SDK");
        }
    }

    private void OnVisibilityChanged(bool isGameShown) => Engine.Time.TimeScale = isGameShown ? 1f : 0f;
}
