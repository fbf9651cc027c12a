namespace Drillway.Platform.Render;

/// <summary>The player's graphics choice; Auto fits the look to the frame time the machine manages.</summary>
public enum GraphicsQuality
{
    Low,
    Medium,
    High,
    Auto,
}
