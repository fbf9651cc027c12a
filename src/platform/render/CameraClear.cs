namespace Drillway.Platform.Render;

/// <summary>What a camera paints behind the scene before drawing it.</summary>
public enum CameraClear
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,

    /// <summary><see cref="Camera.BackgroundColor"/> (transparent is fine for a render texture).</summary>
    SolidColor,

    /// <summary>Keeps what earlier cameras drew and draws on top.</summary>
    DepthOnly,
}
