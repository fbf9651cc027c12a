using Drillway.Level;
using Drillway.Platform.Audio;
using Drillway.Platform.Core;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Services;

namespace Drillway.Run;

/// <summary>
/// The drill: grinds every unbroken wall piece inside its trigger volume, losing health for each one,
/// plays the matching material effect, loops its motor sound, pulses the vibrator while grinding,
/// throws loose bodies away and sets off explosives it touches.
/// </summary>
public sealed class DrillController : Component
{
    /// <summary>Health units per second the bit's size may shrink by when health drops.</summary>
    private const float SizeShrinkRate = 250f;

    /// <summary>Fraction of a ground piece's size lost per second.</summary>
    private const float PieceShrinkRate = 0.1f;

    private const float PushRadius = 10f;

    public DrillSpinner? Drill;

    public float explosionForce = 2000f;

    public float Health;

    public bool Invul;

    /// <summary>Damage per second dealt to each touched piece and, times the multiplier, taken per piece.</summary>
    public float Dmg;

    public float RecvDmgMultiplier = 1f;

    public bool dead;

    public ParticleEffect? psStone;

    public ParticleEffect? psWood;

    public ParticleEffect? psMetal;

    public ParticleEffect? psSpin;

    public float maxHealth;

    private readonly List<WallPiece> Contacting = [];

    public string SoundName = "";

    public float SoundPitch = 1f;

    public float SoundVolume = 1f;

    [NotLevelData]
    public SoundEmitter? MyEmitter;

    private float _hlth;

    protected override void OnStart()
    {
        maxHealth = Health;
        _hlth = Health;
        StartLoopSound();
        SceneObject? fx = SceneObject.Find("FX");
        if (fx is not null)
        {
            psWood = EffectUnder(fx, "DrillWood");
            psMetal = EffectUnder(fx, "DrillMetal");
            psStone = EffectUnder(fx, "DrillRock");
        }
    }

    private ParticleEffect? EffectUnder(SceneObject fx, string child)
    {
        ParticleEffect? effect = fx.Transform.Find(child)?.SceneObject.GetComponent<ParticleEffect>();
        if (effect is null)
        {
            LevelDataWarnings.Report(this, "FX/" + child, "has no particle effect");
        }
        return effect;
    }

    private void StartLoopSound()
    {
        AudioClip? clip = SoundsManager.RandomClipFromBank(SoundName);
        // Started once below, with its loop, pitch and volume set.
        MyEmitter = SoundsManager.CreateSpatialSoundOnObject(clip, -1, false, Camera.Main?.SceneObject, startOnSpawn: false);
        if (MyEmitter?.AS is { } source)
        {
            source.Loop = true;
            source.Pitch = SoundPitch;
            source.Volume = SoundVolume;
            source.Play();
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_hlth > Health)
        {
            _hlth = MathUtil.MoveTowards(_hlth, Health, SizeShrinkRate * dt);
        }
        else
        {
            _hlth = Health;
        }
        if (LevelDataWarnings.Require(Drill, this, nameof(Drill)))
        {
            Drill!.Size = _hlth / 100f;
        }

        bool grinding = false;
        for (int i = 0; i < Contacting.Count; i++)
        {
            WallPiece piece = Contacting[i];
            if (piece.broken)
            {
                continue;
            }
            if (Health > 0f)
            {
                piece.Hardness -= Dmg * dt;
                Health = MathF.Max(0f, Health - Dmg * dt * RecvDmgMultiplier);
                piece.Transform.LocalScale *= 1f - PieceShrinkRate * dt;
                if (piece.Hardness < 0f)
                {
                    piece.Brake();
                }
            }
            grinding = true;
        }
        if (grinding)
        {
            VibrationTool.Vibrate(25, 3, false);
        }
    }

    protected override void OnDisable()
    {
        if (MyEmitter?.AS is { IsAlive: true } source)
        {
            source.Stop();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        WallPiece? piece = other.SceneObject.GetComponent<WallPiece>();
        if (piece is not null && !piece.broken)
        {
            if (!Contacting.Contains(piece))
            {
                Contacting.Add(piece);
            }
            PlayEffect(psStone, "stone", piece);
            PlayEffect(psWood, "wood", piece);
            PlayEffect(psMetal, "metal", piece);
        }
        Rigidbody? body = other.AttachedRigidbody;
        if (body is not null)
        {
            body.AddExplosionForce(explosionForce, Transform.Position, PushRadius, 0f, ForceMode.Force);
            Explosive? explosive = body.SceneObject.GetComponent<Explosive>();
            if (explosive is not null && !explosive.exploded)
            {
                explosive.Explode();
            }
        }
    }

    private void PlayEffect(ParticleEffect? effect, string material, WallPiece piece)
    {
        if (Enabled && !dead && effect is not null && effect.IsAlive && piece.SceneObject.CompareTag(material))
        {
            effect.Transform.Position = piece.Transform.Position;
            effect.Play(withChildren: true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        WallPiece? piece = other.SceneObject.GetComponent<WallPiece>();
        if (piece is not null)
        {
            Contacting.Remove(piece);
        }
    }

    /// <summary>Pieces being ground, in order of contact (for tests and the autoplayer's view).</summary>
    internal IReadOnlyList<WallPiece> ContactingPieces => Contacting;

    /// <summary>Lets code outside the physics callbacks report a contact (tests).</summary>
    internal void ContactBegins(Collider other) => OnTriggerEnter(other);

    internal void ContactEnds(Collider other) => OnTriggerExit(other);
}
