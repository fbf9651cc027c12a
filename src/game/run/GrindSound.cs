using Drillway.Level;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Services.Sounds;

namespace Drillway.Run;

/// <summary>
/// Lets the player hear what the drill is eating: a material's grinding loop plays while the drill
/// touches an unbroken piece of wood, stone or metal, and stops when it touches none.
/// </summary>
public sealed class GrindSound : Component
{
    public DrillController? Drill;

    public AudioSource? Source;

    public AudioClip? WoodClip;

    public AudioClip? StoneClip;

    public AudioClip? MetalClip;

    protected override void OnFrame()
    {
        if (Drill is null || Source is null)
        {
            return;
        }
        AudioClip? wanted = Drill.Enabled && Drill.Health > 0f ? ClipFor(Drill.ContactingPieces) : null;
        if (wanted is null)
        {
            if (Source.IsPlaying)
            {
                Source.Stop();
            }
            return;
        }
        if (Source.Clip != wanted || !Source.IsPlaying)
        {
            Source.Clip = wanted;
            Source.Loop = true;
            SoundMix.Route(Source, SoundRole.Loop);
            Source.Play();
        }
    }

    private AudioClip? ClipFor(IReadOnlyList<WallPiece> pieces)
    {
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
                return clip;
            }
        }
        return null;
    }
}
