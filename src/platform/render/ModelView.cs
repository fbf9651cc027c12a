using System.Numerics;

namespace Drillway.Platform.Render;

/// <summary>How <see cref="ModelRasterizer"/> looks at a model: the turn and tilt of the view and where the light comes from.</summary>
/// <param name="YawDegrees">Turn about the model's up axis.</param>
/// <param name="PitchDegrees">Tilt toward the viewer, after the turn.</param>
/// <param name="LightDirection">Direction toward the light, in view space (x right, y up, z toward the viewer).</param>
/// <param name="Fill">The share of the picture the model's larger side covers.</param>
public readonly record struct ModelView(float YawDegrees, float PitchDegrees, Vector3 LightDirection, float Fill = 0.84f);
