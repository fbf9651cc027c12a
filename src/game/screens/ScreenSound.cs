using Drillway.Platform.Render;

namespace Drillway.Screens;

/// <summary>Plays a random clip of a named bank at the main camera, as a one-shot that removes itself when done.</summary>
public static class ScreenSound
{
    public static void Play(string bank) =>
        SoundsManager.CreateSpatialSoundOnObject(SoundsManager.RandomClipFromBank(bank), -1, true, Camera.Main?.SceneObject, true);
}
