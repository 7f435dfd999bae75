using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// A floating "X3" over a match. The board puts it under its UI container with its local position set to the
// match's world position; on its first frame the text turns that into a spot on the container, plays the combo
// sound and drifts up by _lerpToYPos design pixels, easing out, for two seconds, then hides.
public sealed class S_ComboTxt : Component
{
    internal GameObject? _canvasRef;
    internal GameObject _thisTrans = null!;
    public Text _comboText = null!;
    internal bool _lerp;
    internal Vector2 _currentTransformPos;
    internal Vector2 _lerpToTransformPos;
    public float _lerpToYPos = 300f;
    public float _lerpDuration = 2f;
    public float _lerpSpeed = 0.5f;
    internal C_Grid? _controllerGrid;

    Func<int>? _comboCounter;
    Action<int>? _playComboSound;

    public bool IsFloating => _lerp;

    // Reads the board's combo counter and plays its combo sounds through its sound manager, if it has one.
    public void Initialize(C_Grid controllerGrid)
    {
        _controllerGrid = controllerGrid;
        Initialize(() => controllerGrid.ComboMatchCounter, entry => PlayComboSound(controllerGrid, entry));
    }

    // The counter is read when the text shows; the sound callback gets the entry of the board's combo sounds to play.
    public void Initialize(Func<int> comboCounter, Action<int>? playComboSound = null)
    {
        _comboCounter = comboCounter;
        _playComboSound = playComboSound;
    }

    // Which of the board's combo sounds a counter plays: counter − 1 for 2 to 8, the first for any other.
    public static int ComboSoundEntry(int counter) => counter is >= 2 and <= 8 ? counter - 1 : 0;

    protected override void Start()
    {
        _thisTrans = GameObject;
        _canvasRef = GameObject.Parent;

        // 1. The count and its sound.
        var counter = _comboCounter?.Invoke() ?? 0;
        _comboText.Value = "X" + counter;
        _playComboSound?.Invoke(ComboSoundEntry(counter));

        // 2. Where it shows and where it drifts to (canvas y grows downwards, so up is minus).
        var world = _thisTrans.LocalPosition;
        _currentTransformPos = AnchoredPosition(world);
        _lerpToTransformPos = _currentTransformPos + new Vector2(0, -_lerpToYPos);
        _thisTrans.LocalPosition = new Vector3(_currentTransformPos, 0);

        // 3. The drift.
        StartRoutine(Float());
    }

    protected override void Update()
    {
        if (!_lerp) return;
        _currentTransformPos = Vector2.Lerp(_currentTransformPos, _lerpToTransformPos, World.Clock.DeltaTime * _lerpSpeed);
        _thisTrans.LocalPosition = new Vector3(_currentTransformPos, 0);
    }

    IEnumerator Float()
    {
        _lerp = true;
        yield return Wait.Seconds(_lerpDuration);
        _lerp = false;
        GameObject.SetActive(false);
    }

    // The world point through the camera onto the screen, as a fraction of it, spread over the container: relative
    // to the container's centre, or to its top-left when the container is a canvas of its own.
    Vector2 AnchoredPosition(Vector3 world)
    {
        var screen = World.MainCamera?.WorldToScreen(world)
            ?? new Vector2(DesignResolution.Width / 2f + world.X * DefaultPixelsPerUnit, DesignResolution.Height / 2f - world.Y * DefaultPixelsPerUnit);
        var viewport = screen / new Vector2(DesignResolution.Width, DesignResolution.Height);
        var size = _canvasRef is { Size: { X: > 0, Y: > 0 } s } ? s : new Vector2(DesignResolution.Width, DesignResolution.Height);
        var anchored = viewport * size - size / 2;
        return _canvasRef?.GetComponent<Canvas>() != null ? anchored + size / 2 : anchored;
    }

    const float DefaultPixelsPerUnit = DesignResolution.Height / 2f / 6.4f;

    static void PlayComboSound(C_Grid grid, int entry)
    {
        if (grid.thisAudioManager is not { } sound || entry >= grid.comboCounterSound.Count) return;
        sound.PlaySoundOneShot(grid.comboCounterSound[entry], AudioCategory.SFXGameplay);
    }
}
