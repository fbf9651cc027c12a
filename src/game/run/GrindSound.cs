using Drillway.Level;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Services.Sounds;

namespace Drillway.Run;

/// <summary>
/// Lets the player hear what the drill is eating: a material's grinding loop plays while the drill
/// touches an unbroken piece of wood, stone or metal, and stops when it touches none. Each grind
/// starts with a bite of its material (the "bite-wood", "bite-stone" or "bite-metal" bank) and picks
/// the loop up at a place of its own and a slightly different speed, so no two grinds sound alike.
/// </summary>
public sealed class GrindSound : Component
{
    public DrillController? Drill;

    public AudioSource? Source;

    public AudioClip? WoodClip;

    public AudioClip? StoneClip;

    public AudioClip? MetalClip;

    /// <summary>How long the loop runs on after the drill leaves the last piece: a gap between two pieces is not heard as a stop and a new start.</summary>
    public float HoldSeconds = 0.1f;

    /// <summary>Widest change of the loop's speed from one grind to the next, as a fraction (0.04: 4 % either way).</summary>
    public float PitchSpread = 0.04f;

    // Its own stream, so the sound's variety leaves the game's random sequence alone.
    private readonly RandomStream _spread = new(0x6B17E);
    private float _untouched;

    protected override void OnFrame()
    {
        if (Drill is null || Source is null)
        {
            return;
        }
        AudioClip? wanted = Drill.Enabled && Drill.Health > 0f ? ClipFor(Drill.ContactingPieces, out string? material) : NoClip(out material);
        if (wanted is null)
        {
            _untouched += Time.DeltaTime;
            if (Source.IsPlaying && (_untouched >= HoldSeconds || !Drill.Enabled || Drill.Health <= 0f))
            {
                Source.Stop();
            }
            return;
        }
        _untouched = 0f;
        if (Source.Clip != wanted || !Source.IsPlaying)
        {
            Source.Clip = wanted;
            Source.Loop = true;
            SoundMix.Route(Source, SoundRole.Loop);
            Source.Pitch = 1f + (float)(_spread.NextDouble() * 2.0 - 1.0) * PitchSpread;
            Source.Play();
            Source.Time = (float)_spread.NextDouble() * wanted.Length;
            Services.SoundsManager.PlayOnMainCamera("bite-" + material);
        }
    }

    private static AudioClip? NoClip(out string? material)
    {
        material = null;
        return null;
    }

    private AudioClip? ClipFor(IReadOnlyList<WallPiece> pieces, out string? material)
    {
        material = null;
        for (int i = 0; i < pieces.Count; i++)
        {
            WallPiece piece = pieces[i];
            if (piece.broken)
            {
                continue;
            }
            string tag = piece.SceneObject.Tag;
            AudioClip? clip = tag == "metal" ? MetalClip : tag == "stone" ? StoneClip : tag == "wood" ? WoodClip : null;
            if (clip is not null)
            {
                material = tag;
                return clip;
            }
        }
        return null;
    }
}
