using System.Numerics;
using Drillway.Level.Build;
using Drillway.Level.Edit;
using Drillway.Platform.Content;
using Drillway.Platform.Core;
using Drillway.Platform.Input;
using Drillway.Platform.Render;
using Drillway.Platform.UI;
using Drillway.Check;
using Drillway.Run;

namespace Drillway.Editor;

/// <summary>
/// The level editor: the level as it is built, seen from above with its look, and the side panel
/// (<see cref="EditorPanel"/>). The wheel, A/D and the arrows scroll along the track, W/S, +/- and
/// Page Up/Down zoom; a click selects an item (or places the palette's kind), a drag moves it, C
/// copies it to the cursor, Delete removes it; Ctrl+Z and Ctrl+Y undo and redo, Ctrl+S saves; T
/// plays the level from the cursor and Esc comes back to the editor where it was. Each change
/// rebuilds the view from the edited text; the file on disk is watched, so an edit made elsewhere
/// comes in as one more undoable step.
/// </summary>
public sealed class LevelEditor : Component
{
    public const string ViewScene = "Editor";
    public const string PlayScene = "Editor Play";

    // The camera's right is along the track, its up to the track's left, its forward straight down.
    private static readonly Quaternion LookingDown = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        0f, 0f, 1f, 0f,
        -1f, 0f, 0f, 0f,
        0f, -1f, 0f, 0f,
        0f, 0f, 0f, 1f));

    private const float MinHeight = 8f;
    private const float MaxHeight = 420f;

    private ContentLibrary _library = null!;
    private ContentWatch? _watch;
    private Camera _camera = null!;
    private EditorPanel _panel = null!;
    private string _name = "";
    private Vector2 _dragFrom;
    private bool _dragging;
    private bool _playing;
    private bool _started;
    private float _endedFor;
    private float _playFrom;
    private EditorCheck? _check;

    public EditSession Session { get; private set; } = null!;

    /// <summary>The middle of the view, metres along the track, and the camera's height (the zoom).</summary>
    public float ViewAt { get; set; }

    public float Height { get; set; } = 60f;

    /// <summary>The selected item, or -1.</summary>
    public int Selected { get; set; } = -1;

    /// <summary>The kind a click places, or null to select.</summary>
    public string? Brush { get; set; }

    /// <summary>Where the pointer is on the track (metres along, metres across), snapped.</summary>
    public Vector2 Cursor { get; private set; }

    public bool Playing => _playing;

    /// <summary>The level's name as the editor shows it.</summary>
    public string LevelName => _name;

    /// <summary>Opens the editor on a level file: builds the view and the panel, kept across its own rebuilds.</summary>
    /// <exception cref="ContentException">The file has problems; all are listed.</exception>
    /// <param name="loadNow">Build the view at once (start-up); otherwise at the end of this frame, as a level load.</param>
    public static LevelEditor Open(Engine engine, LevelSource levels, ContentLibrary library, string name, bool loadNow = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(levels);
        string path = levels.PathOf(name) ?? throw new UnknownSceneException(name);
        var root = new SceneObject("Level Editor");
        SceneObject.DontDestroyOnLoad(root);
        LevelEditor editor = root.AddComponent<LevelEditor>();
        editor._library = library;
        editor._name = name;
        editor.Session = EditSession.Open(path, "levels/" + name + LevelSource.Suffix);
        editor.ViewAt = MathF.Min(40f, editor.Session.Track / 2f);
        var eye = new SceneObject("Editor Camera") { Tag = Camera.MainTag };
        eye.Transform.SetParent(root.Transform, keepWorldPose: false);
        editor._camera = eye.AddComponent<Camera>();
        editor._camera.Depth = 10;
        editor._panel = EditorPanel.Build(editor);
        try
        {
            editor._watch = new ContentWatch(levels.Folder, "*" + LevelSource.Suffix);
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"The level files cannot be watched ({e.Message}); changes made outside the editor are not seen.");
        }
        engine.Scenes.Register(ViewScene, editor.BuildView);
        engine.Scenes.Register(PlayScene, editor.BuildPlay);
        editor.Session.Changed += editor.Rebuild;
        if (loadNow)
        {
            engine.Scenes.LoadNow(ViewScene);
        }
        else
        {
            engine.Scenes.Load(ViewScene);
        }
        return editor;
    }

    protected override void OnDestroy() => _watch?.Dispose();

    private void Rebuild()
    {
        if (Selected >= Session.Document.ItemCount)
        {
            Selected = -1;
        }
        Engine.Current.Scenes.Load(ViewScene);
        _panel.Refresh();
    }

    private void BuildView()
    {
        LevelBuilder.Build(Session.Document.Level, _library);
        foreach (Camera camera in SceneObject.FindObjectsOfType<Camera>())
        {
            if (camera != _camera)
            {
                camera.Enabled = false;
            }
        }
        // Straight down, shadows fall under what casts them and only cost the frame.
        foreach (Light light in SceneObject.FindObjectsOfType<Light>())
        {
            light.Shadows = false;
        }
        // Seen from high above, the level's fog would hide it.
        foreach (SceneLook look in SceneObject.FindObjectsOfType<SceneLook>())
        {
            look.FogStart = 2000f;
            look.FogEnd = 4000f;
        }
        _camera.Enabled = true;
        _camera.SceneObject.SetActive(true);
        PlaceCamera();
    }

    private void BuildPlay()
    {
        LevelBuilder.Build(Session.Document.Level, _library, _playFrom);
        _camera.SceneObject.SetActive(false);
    }

    /// <summary>Plays the level as edited from <paramref name="at"/> metres; Esc, a win or a loss come back.</summary>
    public void PlayFrom(float at)
    {
        _playFrom = Math.Clamp(at, 0f, Session.Track);
        _playing = true;
        _started = false;
        _endedFor = 0f;
        _panel.SetVisible(false);
        Engine.Current.Scenes.Load(PlayScene);
    }

    private void BackToEditor()
    {
        _playing = false;
        // The run's end made the outcome's managers on demand (the editor has no first scene); they
        // would load the next or the same level after their pause, so they go with the test play.
        foreach (string made in new[] { nameof(Run.WinLoseController), nameof(Progress.SceneLoader) })
        {
            SceneObject.Destroy(SceneObject.Find(Services.Singleton<Run.WinLoseController>.ObjectNamePrefix + made));
        }
        _panel.SetVisible(true);
        Engine.Current.Scenes.Load(ViewScene);
    }

    protected override void OnFrame()
    {
        TakeOutsideChanges();
        if (_playing)
        {
            Play();
            return;
        }
        Keys();
        FollowCheck();
        Scroll();
        PlaceCamera();
        Pointer();
        _panel.Track();
    }

    private void Play()
    {
        CharController? builder = SceneObject.FindObjectOfType<CharController>();
        if (!_started && builder is not null && Engine.Current.Scenes.ActiveSceneName == PlayScene)
        {
            builder.Unfreeze();
            _started = true;
        }
        if (builder is { IsDead: true } or { finished: true })
        {
            _endedFor += Time.UnscaledDeltaTime;
        }
        // Back before the outcome's own pause ends, which would restart or move on.
        if (Input.GetKeyDown(Key.Escape) || _endedFor > WinLoseController.OutcomePause * 0.75f)
        {
            BackToEditor();
        }
    }

    private void Keys()
    {
        bool control = Input.GetKey(Key.Control);
        if (control && Input.GetKeyDown(Key.Z))
        {
            if (Input.GetKey(Key.Shift))
            {
                Session.Redo();
            }
            else
            {
                Session.Undo();
            }
        }
        else if (control && Input.GetKeyDown(Key.Y))
        {
            Session.Redo();
        }
        else if (control && Input.GetKeyDown(Key.S))
        {
            Save();
        }
        else if (Input.GetKeyDown(Key.Delete) || Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.X))
        {
            DeleteSelected();
        }
        else if (Input.GetKeyDown(Key.C))
        {
            CopySelected();
        }
        else if (Input.GetKeyDown(Key.T))
        {
            PlayFrom(Cursor.X);
        }
        else if (Input.GetKeyDown(Key.K))
        {
            StartCheck();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            Brush = null;
            Selected = -1;
            _panel.Refresh();
        }
        Key[] numbers = [Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six, Key.Seven];
        for (int i = 0; i < numbers.Length && i < LevelFileRules.Kinds.Length; i++)
        {
            if (Input.GetKeyDown(numbers[i]))
            {
                Brush = Brush == LevelFileRules.Kinds[i] ? null : LevelFileRules.Kinds[i];
                _panel.Refresh();
            }
        }
    }

    /// <summary>Runs the level check of this level (as saved) in worker processes; the result comes onto the track.</summary>
    public void StartCheck()
    {
        if (_check is { Done: false })
        {
            return;
        }
        if (Session.HasChanges)
        {
            _panel.Say("save first (Ctrl+S): the check plays the level file as it is on disk");
            return;
        }
        (int Day, int Level)? position;
        try
        {
            position = Sequence().PositionOf(_name);
        }
        catch (ContentException e)
        {
            _panel.Say(e.Problems.FirstOrDefault());
            return;
        }
        if (position is not { } at)
        {
            _panel.Say($"{_name} is in no day's sequence, so the check cannot place it: add it to a day first");
            return;
        }
        _check = EditorCheck.Start(_name, at);
        _panel.ShowCheck(null);
    }

    /// <summary>The first scene's file, where the days of levels are written.</summary>
    private static LevelSequenceFile Sequence() => LevelSequenceFile.Open(
        Path.Combine(GameContent.Root, "scenes", GameLauncher.FirstScene + ContentLibrary.SceneSuffix),
        $"scenes/{GameLauncher.FirstScene}{ContentLibrary.SceneSuffix}");

    /// <summary>
    /// How many days the sequence has (1 when it cannot be read) and where the level stands in them,
    /// in words (the file's first problem when it cannot be read), from one read of the file.
    /// </summary>
    public (int Days, string Place) SequenceStanding()
    {
        try
        {
            LevelSequenceFile sequence = Sequence();
            return (Math.Max(1, sequence.Levels().Count), PlaceIn(sequence));
        }
        catch (ContentException e)
        {
            return (1, e.Problems.FirstOrDefault() ?? "");
        }
    }

    private string PlaceIn(LevelSequenceFile sequence) =>
        sequence.PositionOf(_name) is { } at ? $"day {at.Day + 1}, level {at.Level + 1}" : "in no day";

    /// <summary>Adds the level at the end of a day of the sequence (0-based), in the first scene's file.</summary>
    public void AddToDay(int day)
    {
        try
        {
            LevelSequenceFile sequence = Sequence();
            sequence.AddToDay(Math.Clamp(day, 0, sequence.Levels().Count - 1), _name);
            _panel.Say($"{_name} is now {PlaceIn(sequence)} ({GameLauncher.FirstScene}{ContentLibrary.SceneSuffix} saved)");
        }
        catch (Exception e) when (e is ContentException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _panel.Say(e is ContentException c ? c.Problems.FirstOrDefault() : e.Message);
        }
        _panel.Refresh();
    }

    private void FollowCheck()
    {
        if (_check is null)
        {
            return;
        }
        if (!_check.Done)
        {
            _panel.Say($"checking {_check.Level}: {_check.Finished}/{_check.Total} tries played");
            return;
        }
        _panel.Say(_check.Summary());
        // The idle and middle tries are meant to lose: their ends are not marked.
        _panel.ShowCheck(_check.Tries.Where(t => t.Order.Player is not (CheckPlayer.Idle or CheckPlayer.Middle))
            .Select(t => (CheckPlayers.IsPerson(t.Order.Player), t.Order.Seed, t.Outcome)).ToList());
        _check = null;
    }

    public void Save()
    {
        try
        {
            Session.Save();
            _panel.Say($"saved {Session.Document.File}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _panel.Say($"{Session.Document.File} cannot be saved: {e.Message}");
        }
        _panel.Refresh();
    }

    public void DeleteSelected()
    {
        if (Selected >= 0)
        {
            int item = Selected;
            Selected = -1;
            Session.Delete(item);
        }
    }

    public void CopySelected()
    {
        if (Selected >= 0)
        {
            int copy = Session.Copy(Selected, Cursor.X);
            Selected = copy >= 0 ? copy : Selected;
            _panel.Refresh();
        }
    }

    private void Scroll()
    {
        float wheel = Input.MouseWheel;
        float dt = Time.UnscaledDeltaTime;
        if (Input.GetKey(Key.Control))
        {
            Height *= MathF.Pow(0.85f, wheel);
        }
        else
        {
            ViewAt -= wheel * Height * 0.2f;
        }
        float along = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1f : 0f);
        ViewAt += along * Height * 1.2f * dt;
        float zoom = (Input.GetKey(Key.S) && !Input.GetKey(Key.Control) || Input.GetKey(Key.Down) ? 1f : 0f) - (Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : 0f);
        Height *= MathF.Pow(2f, zoom * dt);
        if (Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.Plus))
        {
            Height /= 1.5f;
        }
        if (Input.GetKeyDown(Key.PageDown) || Input.GetKeyDown(Key.Minus))
        {
            Height *= 1.5f;
        }
        Height = Math.Clamp(Height, MinHeight, MaxHeight);
        ViewAt = Math.Clamp(ViewAt, 0f, Session.Track + LevelGeometry.BonusStart);
    }

    /// <summary>Straight down on the track, which runs from left to right; the side panel covers the right of the window, so the middle is left of centre.</summary>
    private void PlaceCamera()
    {
        _camera.FarClip = Height + 60f;
        _camera.NearClip = 0.5f;
        float width = 2f * Height * MathF.Tan(_camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) * _camera.Aspect;
        _camera.Transform.Position = new Vector3(0f, Height, ViewAt + (0.5f - _panel.ViewMiddle) * width);
        _camera.Transform.Rotation = LookingDown;
    }

    /// <summary>Where a screen point (pixels from the lower left) meets the ground.</summary>
    public Vector2 TrackPointAt(Vector2 screen)
    {
        (Vector3 origin, Vector3 direction) = _camera.ScreenPointToRay(screen);
        if (MathF.Abs(direction.Y) < 1e-5f)
        {
            return new Vector2(ViewAt, 0f);
        }
        float t = -origin.Y / direction.Y;
        Vector3 p = origin + direction * t;
        return new Vector2(p.Z, p.X);
    }

    /// <summary>Where a point of the track (metres along, across) is on the screen, pixels from the lower left.</summary>
    public Vector2 ScreenPointOf(float at, float x)
    {
        Vector3 s = _camera.WorldToScreenPoint(new Vector3(x, 0f, at));
        return new Vector2(s.X, s.Y);
    }

    private void Pointer()
    {
        Vector2 ground = TrackPointAt(Input.MousePosition);
        Cursor = new Vector2(Math.Clamp(EditSession.SnapAt(ground.X), 0f, Session.Track), EditSession.SnapX(ground.Y));
        bool overPanel = Engine.Current.GetModule<UIModule>()?.PointerOverUI == true;
        if (Input.MouseButtonDown && !overPanel)
        {
            if (Brush is { } kind)
            {
                int placed = Session.Place(kind, Cursor.X, Cursor.Y);
                Selected = placed >= 0 ? placed : Selected;
                _panel.Refresh();
                return;
            }
            Selected = Pick(ground.X, ground.Y);
            _dragging = Selected >= 0;
            _dragFrom = ground;
            _panel.Refresh();
        }
        if (_dragging && Input.MouseButtonUp)
        {
            _dragging = false;
            // A click that barely moved only selects.
            Vector2 moved = ground - _dragFrom;
            if (Selected >= 0 && (MathF.Abs(moved.X) >= EditSession.AtStep / 2f || MathF.Abs(moved.Y) >= EditSession.XStep))
            {
                Session.Move(Selected, Cursor.X, Cursor.Y);
            }
        }
    }

    /// <summary>Whether a drag of the selected item is under way (the panel shows where it would land).</summary>
    public bool Dragging => _dragging;

    /// <summary>The item nearest a point of the track, within reach of the pointer at this zoom; -1 when none.</summary>
    public int Pick(float at, float x)
    {
        float reach = MathF.Max(1.2f, Height * 0.03f);
        int best = -1;
        float bestDistance = float.MaxValue;
        LevelDocument document = Session.Document;
        for (int i = 0; i < document.ItemCount; i++)
        {
            string kind = document.KindOf(i);
            float itemAt = document.AtOf(i);
            float dz = MathF.Abs(itemAt - at);
            float dx = kind == "wall" ? MathF.Max(0f, MathF.Abs(x) - LevelGeometry.TrackHalf) : MathF.Abs(document.XOf(i) - x);
            if (kind == "coins")
            {
                // A line of coins reaches along the track.
                LevelItem line = document.Level.Items![i]!;
                float length = ((line.Count ?? 3) - 1) * (line.Gap ?? 1.4f);
                dz = at < itemAt ? itemAt - at : MathF.Max(0f, at - itemAt - length);
            }
            float distance = MathF.Sqrt(dz * dz + dx * dx);
            if (distance < reach && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>An edit made to the file outside the editor comes in as one more step of the history.</summary>
    private void TakeOutsideChanges()
    {
        if (_watch is null)
        {
            return;
        }
        foreach ((string file, _) in _watch.Take())
        {
            if (file != _name + LevelSource.Suffix)
            {
                continue;
            }
            if (Session.TakeFromDisk(out string? problem))
            {
                _panel.Say($"reloaded {Session.Document.File} (changed on disk)");
            }
            else if (problem is not null)
            {
                _panel.Say(problem + " (the file on disk; the editor keeps its level)");
            }
        }
    }
}
