using System.Numerics;
using Drillway.Level;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Physics;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Run;

namespace Drillway.Autoplay;

/// <summary>
/// Plays the game the way a person does, through the pointer only: taps the start, continue and
/// retry buttons, and drags to steer or aim; when asked, it also visits the store and the key chests
/// between runs (<see cref="AutoplayVisits"/>). It reads the world to decide, and never changes it.
/// Its <see cref="AutoplayStyle"/> can make it late, slow-handed and a little off, like a person.
/// </summary>
public sealed class Autoplayer : Component
{
    /// <summary>Frames to wait on a screen before tapping its button, as a person would.</summary>
    internal const int ReadingFrames = 30;

    /// <summary>Health kept in hand beyond what the body needs to break the pieces of a lane.</summary>
    private const float HealthMargin = 18f;

    /// <summary>Track kept in hand, beyond the time to cross over, to settle into the wall's lane.</summary>
    private const float ApproachDistance = 5f;

    /// <summary>How far past a wall's line the body is clear of its pieces.</summary>
    private const float WallClearance = 0.8f;

    /// <summary>How steeply the aim turns toward the chosen lane, per unit of lateral error.</summary>
    private const float AimGain = 0.8f;

    private readonly List<LureView> _lures = new(64);
    private readonly List<Wall> _walls = new(32);
    private readonly List<List<WallPiece>> _wallPieces = new(32);
    private readonly List<Component> _pickups = new(128);
    private readonly List<Component> _buttons = new(8);

    /// <summary>How far apart two looks are to tell how fast the builder goes, in seconds.</summary>
    private const float MotionBaseline = 0.1f;

    private readonly AutoplayMemory _sights = new();

    private static readonly AutoplayView NoView = new();

    private ScriptedInput? _input;
    private AutoplayVisitor _visitor = new(AutoplayVisits.None, ReadingFrames);
    private AutoplayStyle _style = AutoplayStyle.Exact;
    private AutoplayHand _hand = new(AutoplayStyle.Exact);
    private CharController? _character;
    private float _clock;
    private float _swipeTm;
    private int _waitFrames;
    private float _laneX;

    private int _playTaps;
    private int _middleFrames;
    private float _nextWallZ = float.PositiveInfinity;

    /// <summary>The nearest the drill is aimed as if the wall were, in metres: closer, the aim would swing wide.</summary>
    private const float DrillReach = 2f;
    private float _choiceX;
    private float _choiceSince = float.NegativeInfinity;

    /// <summary>How far from the lane it goes for a choice must be to count as a new one, in metres.</summary>
    private const float NewChoiceDistance = 0.6f;

    /// <summary>Frames the middle drag is held before the finger lifts, so the run's physics steps see it.</summary>
    private const int MiddleHoldFrames = 12;

    /// <summary>How far ahead pickups count when no second wall is in view, in metres.</summary>
    private const float LureReach = 40f;

    /// <summary>Taps made on screen buttons so far (start, continue, retry, and those of the visits).</summary>
    public int Taps => _playTaps + _visitor.Taps;

    /// <summary>
    /// Puts an autoplayer in the world that drives <paramref name="input"/>; it survives level loads.
    /// It makes the <paramref name="visits"/> at every level's menu (and the key chests' at a win's prompt too),
    /// and plays in <paramref name="style"/> (by default with no limits).
    /// </summary>
    public static Autoplayer Attach(ScriptedInput input, AutoplayVisits visits = AutoplayVisits.None, AutoplayStyle? style = null)
    {
        var o = new SceneObject("Autoplayer");
        SceneObject.DontDestroyOnLoad(o);
        Autoplayer player = o.AddComponent<Autoplayer>();
        player._input = input;
        player._visitor = new AutoplayVisitor(visits, ReadingFrames);
        player._style = style ?? AutoplayStyle.Exact;
        player._hand = new AutoplayHand(player._style);
        return player;
    }

    protected override void OnAfterFrame()
    {
        if (_input is null)
        {
            return;
        }
        _clock += Time.DeltaTime;
        Decide();
        _hand.Move(_input, Time.DeltaTime, Screens.Layout.ScreenFit.PixelsPerReferenceUnit(_input.ScreenWidth, _input.ScreenHeight));
    }

    private void Decide()
    {
        CharController? character = SceneObject.FindObjectOfType<CharController>();
        if (character != _character)
        {
            NewLevel(character);
        }
        bool running = character is not null && !character.IsDead && !character.finished && (character.MaxSpeed > 0f || character.CurrentSpeed > 0f);
        // Visits happen between runs only: at a level's menu, or on the win's screens.
        if (!running && _visitor.Drive(_input!))
        {
            Release();
            return;
        }
        if (TapVisibleButton())
        {
            return;
        }
        if (!running)
        {
            Release();
            _sights.Clear();
            return;
        }
        if (_style.Decider == AutoplayDecider.Idle)
        {
            Release();
            return;
        }
        if (See(character!) is { } sight)
        {
            Steer(character!, sight);
        }
    }

    /// <summary>The look the player acts on now: the latest one at least the reaction delay old, or none yet.</summary>
    private AutoplaySight? See(CharController character)
    {
        Vector3 crosshair = character.Crosshair is { } c ? c.Transform.LocalPosition : Vector3.Zero;
        _sights.Add(new AutoplaySight(_clock, character.Transform.Position, crosshair, character.MyDrill?.Health ?? 0f,
            character.CurrentSpeed, _input!.PointerPosition, _hand.Presses, Look(character.Transform.Position)));
        int latest = _sights.Recall(_clock, _style.ReactionDelay, MotionBaseline);
        if (latest < 0)
        {
            return null;
        }
        AutoplaySight seen = _sights[latest];
        return _style.ReactionDelay > 0f ? seen with { Position = Lead(character, latest) } : seen;
    }

    /// <summary>
    /// Where the builder is now, as a person who sees a moment late makes it out: steering by the
    /// body's turn (scheme 1), he knows where his own hand has put the crosshair since and so how the
    /// body has been turned; otherwise he leads what he saw by the way it was going.
    /// </summary>
    private Vector3 Lead(CharController character, int seenIndex)
    {
        AutoplaySight seen = _sights[seenIndex];
        Vector3 at = seen.Position;
        if (character.ControllType == 1 && character.Crosshair?.Transform.Parent is { } parent)
        {
            float worldPerUnit = MathF.Max(parent.LossyScale.X, 1e-4f);
            for (int i = seenIndex; i + 1 < _sights.Count; i++)
            {
                AutoplaySight s = _sights[i];
                Vector2 aim = new Vector2(s.Crosshair.X, MathF.Max(s.Crosshair.Z, 1e-3f)) * worldPerUnit;
                at.X += s.Speed * aim.X / aim.Length() * (_sights[i + 1].Time - s.Time);
            }
            return at;
        }
        float span = seen.Time - _sights[0].Time;
        return span > 1e-3f ? at + (at - _sights[0].Position) / span * _style.ReactionDelay : at;
    }

    /// <summary>
    /// Takes in the two nearest walls ahead of <paramref name="at"/> and the pickups and hazards near
    /// them; a player who sees by the camera takes in only what lies in front of it within the fog.
    /// </summary>
    private AutoplayView Look(Vector3 at)
    {
        AutoplayView view = _sights.RentView();
        Transform? eye = _style.SeesByCamera ? Camera.Main?.Transform : null;
        Vector3 eyeAt = eye?.Position ?? Vector3.Zero;
        Vector3 eyeForward = eye?.Forward ?? Vector3.UnitZ;
        float reach = RenderSettings.FogEnd;
        bool Seen(Vector3 p) => eye is null || (Vector3.Dot(p - eyeAt, eyeForward) > 0f && Vector3.Distance(p, eyeAt) <= reach);

        int first = -1;
        int second = -1;
        for (int i = 0; i < _walls.Count; i++)
        {
            Wall wall = _walls[i];
            float z = wall.IsAlive ? wall.Transform.Position.Z : float.NegativeInfinity;
            // A wall counts until the body is clear of its pieces (half a piece's depth and the body's radius).
            if (z <= at.Z - WallClearance || !Seen(wall.Transform.Position))
            {
                continue;
            }
            if (first < 0 || z < _walls[first].Transform.Position.Z)
            {
                second = first;
                first = i;
            }
            else if (second < 0 || z < _walls[second].Transform.Position.Z)
            {
                second = i;
            }
        }
        foreach (int w in new[] { first, second })
        {
            if (w < 0)
            {
                continue;
            }
            int start = view.Pieces.Count;
            foreach (WallPiece piece in _wallPieces[w])
            {
                if (piece.IsAlive && !piece.broken && piece.SceneObject.ActiveSelf)
                {
                    view.Pieces.Add(Describe(piece));
                }
            }
            view.Walls.Add(new WallView(_walls[w].Transform.Position.Z, start, view.Pieces.Count - start));
        }
        float farthest = second >= 0 ? _walls[second].Transform.Position.Z : at.Z + LureReach;
        foreach (Component pickup in _pickups)
        {
            if (!pickup.IsAlive || !pickup.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            Vector3 p = pickup.Transform.Position;
            if (p.Z < at.Z - 1f || p.Z > farthest || !Seen(p))
            {
                continue;
            }
            view.Spots.Add(pickup switch
            {
                MoneyPickup money => new SpotView(p, SpotKind.Money, money.MoneyReward),
                KeyPickup => new SpotView(p, SpotKind.Key, 1f),
                MultiplierPickup gate => new SpotView(p, SpotKind.Gate, gate.MultiplierReward),
                DrillPickup refill => new SpotView(p, SpotKind.Refill, refill.HealthBonus),
                _ => new SpotView(p, SpotKind.Hazard, 0f),
            });
        }
        return view;
    }

    private void NewLevel(CharController? character)
    {
        _character = character;
        _hand.Lift(_input!);
        _sights.Clear();
        _swipeTm = 0f;
        _waitFrames = 0;
        _middleFrames = 0;
        _choiceSince = float.NegativeInfinity;
        _input!.Release();
        _visitor.NewLevel();
        _walls.Clear();
        _wallPieces.Clear();
        _pickups.Clear();
        // The screens' buttons, shown or not: the start button of this level and the outcome screens' ones.
        _buttons.Clear();
        Screens.ScreenControls.CollectPlayButtons(_buttons);
        _buttons.AddRange(SceneObject.FindObjectsOfType<StartButton>(includeInactive: true));
        _buttons.AddRange(SceneObject.FindObjectsOfType<OutcomeScreenControl>(includeInactive: true));
        if (character is null)
        {
            return;
        }
        _laneX = character.Transform.Position.X;
        _choiceX = _laneX;
        foreach (Wall wall in SceneObject.FindObjectsOfType<Wall>(includeInactive: true))
        {
            _walls.Add(wall);
            _wallPieces.Add(wall.SceneObject.GetComponentsInChildren<WallPiece>(includeInactive: true));
        }
        _pickups.AddRange(SceneObject.FindObjectsOfType<MoneyPickup>());
        _pickups.AddRange(SceneObject.FindObjectsOfType<KeyPickup>());
        _pickups.AddRange(SceneObject.FindObjectsOfType<MultiplierPickup>());
        _pickups.AddRange(SceneObject.FindObjectsOfType<DrillPickup>());
        _pickups.AddRange(SceneObject.FindObjectsOfType<Explosive>());
    }

    /// <summary>Taps the first shown start, continue or retry button after a moment's look.</summary>
    private bool TapVisibleButton()
    {
        foreach (Component button in _buttons)
        {
            if (!button.IsActiveAndEnabled || button.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            Release();
            if (++_waitFrames < ReadingFrames)
            {
                return true;
            }
            _waitFrames = 0;
            _input!.Tap(rect.ScreenRect.Center, holdFrames: 2);
            _playTaps++;
            return true;
        }
        _waitFrames = 0;
        return false;
    }

    private void Steer(CharController character, AutoplaySight sight)
    {
        int width = Math.Max(1, _input!.ScreenWidth);
        int height = Math.Max(1, _input.ScreenHeight);
        if (_style.Decider == AutoplayDecider.Middle)
        {
            DragOnceToMiddle(character, width, height);
            return;
        }
        _laneX = Weigh(ChooseLane(character, sight));
        if (character.ControllType == 0)
        {
            float span = character.XBounds.Y - character.XBounds.X;
            float tm = span > 0f ? Math.Clamp((_laneX - character.XBounds.X) / span, 0f, 1f) : 0f;
            // A drag across the play canvas crosses the track: its left edge stands for the left limit.
            float canvas = CharController.CanvasWidth * Screens.Layout.ScreenFit.PixelsPerReferenceUnit(width, height);
            float left = (width - canvas) * 0.5f;
            if (!_hand.IsDown)
            {
                // Pressing where the pointer stands for the current lateral setting makes the
                // pointer's x an absolute lane from here on.
                _hand.PressAt(new Vector2(left + _swipeTm * canvas, height * 0.35f));
                return;
            }
            _hand.DragTo(new Vector2(left + tm * canvas, height * 0.35f));
            _swipeTm = tm;
            return;
        }
        AimAt(character, sight, width, height);
    }

    /// <summary>
    /// The lane the hand goes for: a new choice (a lane well away from the one it goes for now) is
    /// acted on only once it has stood for the style's hesitation.
    /// </summary>
    private float Weigh(float chosen)
    {
        if (_style.Hesitation <= 0f)
        {
            return chosen;
        }
        if (MathF.Abs(chosen - _choiceX) > NewChoiceDistance)
        {
            _choiceSince = _clock;
        }
        _choiceX = chosen;
        if (MathF.Abs(chosen - _laneX) <= NewChoiceDistance || _clock - _choiceSince >= _style.Hesitation)
        {
            return chosen;
        }
        return _laneX;
    }

    /// <summary>Scheme 0: one drag from the left limit to the middle of the track, held a moment, then the finger lifts for good.</summary>
    private void DragOnceToMiddle(CharController character, int width, int height)
    {
        if (character.ControllType != 0 || _middleFrames > MiddleHoldFrames)
        {
            Release();
            return;
        }
        float canvas = CharController.CanvasWidth * Screens.Layout.ScreenFit.PixelsPerReferenceUnit(width, height);
        float left = (width - canvas) * 0.5f;
        if (!_hand.IsDown)
        {
            _hand.PressAt(new Vector2(left, height * 0.35f));
            return;
        }
        _hand.DragTo(new Vector2(left + canvas * 0.5f, height * 0.35f));
        _middleFrames++;
    }

    /// <summary>Drags the crosshair so the body (or the drill) turns toward the lane.</summary>
    private void AimAt(CharController character, AutoplaySight sight, int width, int height)
    {
        if (character.Crosshair is null)
        {
            return;
        }
        Transform crosshair = character.Crosshair.Transform;
        Vector3 local = sight.Crosshair;
        float worldPerUnit = crosshair.Parent is { } parent ? MathF.Max(parent.LossyScale.X, 1e-4f) : 1f;
        float ahead = MathF.Max(local.Z * worldPerUnit, 0.5f);
        float wantX;
        if (character.ControllType == 2 && float.IsFinite(_nextWallZ))
        {
            // The drill is pointed at the way through the next wall; the body does not follow the aim, so nothing swings.
            float distance = MathF.Max(_nextWallZ - sight.Position.Z, DrillReach);
            wantX = ahead * Math.Clamp((_laneX - sight.Position.X) / distance, -1.5f, 1.5f) / worldPerUnit;
        }
        else
        {
            // A player who reacts late steers more gently, or he swings from side to side.
            float gain = AimGain / (1f + 4f * _style.ReactionDelay);
            wantX = ahead * Math.Clamp((_laneX - sight.Position.X) * gain, -1f, 1f) / worldPerUnit;
        }
        wantX = Math.Clamp(wantX, character.CroshairHorizontalBounds.X, character.CroshairHorizontalBounds.Y);
        float wantY = Math.Clamp(0f, character.CroshairVerticalBounds.X, character.CroshairVerticalBounds.Y);
        var centre = new Vector2(width * 0.5f, height * 0.35f);
        if (!_hand.IsDown)
        {
            _hand.PressAt(centre);
            return;
        }
        if (sight.Presses != _hand.Presses)
        {
            // That look was taken before the finger went down again: it says nothing of where this drag stands.
            return;
        }
        // The crosshair moves with the drag in reference units: from where the pointer stood when it
        // was seen, the pointer goes as far again as the crosshair has to.
        float pixelsPerUnit = Screens.Layout.ScreenFit.PixelsPerReferenceUnit(width, height);
        Vector2 pointer = sight.Pointer + new Vector2(wantX - local.X, wantY - local.Y) * pixelsPerUnit;
        if (pointer.X < width * 0.1f || pointer.X > width * 0.9f || pointer.Y < height * 0.1f || pointer.Y > height * 0.9f)
        {
            // Lift the finger and put it down again in the middle, as a person does at the screen's edge.
            Release();
            return;
        }
        _hand.DragTo(pointer);
    }

    private float ChooseLane(CharController character, AutoplaySight sight)
    {
        Vector3 position = sight.Position;
        float minX = character.XBounds.X;
        float maxX = character.XBounds.Y;
        float health = sight.Health;
        AutoplayView view = sight.View ?? NoView;
        // The next wall is the first of the look the body is not yet clear of, where it is now.
        WallView? next = null;
        foreach (WallView wall in view.Walls)
        {
            if (wall.Z > position.Z - WallClearance && (next is null || wall.Z < next.Value.Z))
            {
                next = wall;
            }
        }
        ReadOnlySpan<PieceView> pieces = next is { } w ? view.PiecesOf(w) : [];
        float nextWallZ = next?.Z ?? float.PositiveInfinity;
        _nextWallZ = nextWallZ;
        _lures.Clear();
        float maxHP = MathF.Max(character.maxHP, 1f);
        bool greedy = _style.Decider == AutoplayDecider.Greedy;
        foreach (SpotView spot in view.Spots)
        {
            Vector3 at = spot.At;
            if (at.Z < position.Z || at.Z > MathF.Min(nextWallZ, position.Z + LureReach) || (greedy && spot.Kind != SpotKind.Hazard))
            {
                continue;
            }
            _lures.Add(spot.Kind switch
            {
                SpotKind.Money => new LureView(at.X, 0.8f, 2f + spot.Amount * 0.2f),
                SpotKind.Key => new LureView(at.X, 0.8f, 8f),
                SpotKind.Gate => new LureView(at.X, 1.4f, 20f * spot.Amount),
                SpotKind.Refill => new LureView(at.X, 0.6f, spot.Amount * (1f - health / maxHP) * 2f, MathF.Min(spot.Amount, maxHP - health)),
                _ => new LureView(at.X, 1.6f, -200f),
            });
        }
        ReadOnlySpan<LureView> lures = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lures);
        if (greedy || character.ControllType == 2)
        {
            // Aiming the drill, the body goes where the drill opens the wall, not where it aims:
            // the plan is the cheapest way for the drill, clear of barrels.
            return AutoplayPlanner.CheapestLane(pieces, lures, minX, maxX, _laneX);
        }
        float wallLane = AutoplayPlanner.ChooseLane(pieces, lures, minX, maxX, _laneX, health, HealthMargin);
        if (next is null)
        {
            return wallLane;
        }
        // Going for a pickup away from the wall's lane is worth it only while there is time left to
        // cross back before the wall.
        float lureLane = AutoplayPlanner.ChooseLane([], lures, minX, maxX, _laneX, health, HealthMargin);
        float lateral = character.ControllType == 0 ? 7.5f : 3.5f;
        float forward = MathF.Max(sight.Speed, 1f);
        // A player who reacts late needs that much more track to turn back in.
        float needed = (MathF.Abs(position.X - lureLane) + MathF.Abs(lureLane - wallLane)) / lateral * forward + ApproachDistance
            + 2f * _style.ReactionDelay * forward;
        return nextWallZ - position.Z > needed ? lureLane : wallLane;
    }

    private static PieceView Describe(WallPiece piece)
    {
        Vector3 at = piece.Transform.Position;
        Vector3 half = new(0.35f);
        if (piece.GetComponent<BoxCollider>() is { } box)
        {
            half = box.Size * piece.Transform.LossyScale * 0.5f;
            at += box.Center * piece.Transform.LossyScale;
        }
        return new PieceView(at.X - half.X, at.X + half.X, at.Y - half.Y, at.Y + half.Y, piece.Hardness);
    }

    private void Release() => _hand.Lift(_input!);
}
