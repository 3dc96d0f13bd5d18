using Farmline.Engine.Audio;
using Farmline.Engine.Diagnostics;
using Farmline.Engine.Scenes;

namespace Game.Core;

/// <summary>Silences and holds every sound of the game while a rewarded video plays.</summary>
public static class MuteSoundOnAds
{
    /// <summary>Follows the current ads controller and scene loads; calling it again does not subscribe twice.</summary>
    public static void Initialize()
    {
        var ads = AdsController.Instance;
        ads.OnAdsStart -= OnAdsStart;
        ads.OnAdsStart += OnAdsStart;
        ads.OnAdsClosed -= UnMuteSound;
        ads.OnAdsClosed += UnMuteSound;
        // A scene load restores the sound whatever happened to the video.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    public static void MuteSound()
    {
        Log.Info("Mute sound");
        AudioListener.Volume = 0f;
        AudioListener.Pause = true;
    }

    public static void UnMuteSound()
    {
        Log.Info("UnMute sound");
        AudioListener.Volume = 1f;
        AudioListener.Pause = false;
    }

    private static void OnAdsStart(string placeId) => MuteSound();

    private static void OnSceneLoaded(Scene scene) => UnMuteSound();
}
