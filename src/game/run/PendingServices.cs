using Drillway.Platform.Core;

namespace Drillway.Run;

/// <summary>
/// Until the services layer (outcome, progress, sounds, haptics, template copies) is merged into this
/// branch, every call the run makes to it goes through here, so switching over is one edit per call.
/// </summary>
internal static class PendingServices
{
    public static void PlayBank(string bank) => _ = bank;

    public static void Vibrate(long milliseconds, int amplitude, bool cancel) => _ = (milliseconds, amplitude, cancel);

    public static void Win() { }

    public static void Lose() { }

    public static void AddMoney(int amount) => _ = amount;

    public static void AddKey() { }

    public static void AddMultiplier(float amount) => _ = amount;

    public static SceneObject Instantiate(SceneObject template) => throw new NotImplementedException($"Copying '{template.Name}' needs the content loader.");
}
