using System.Numerics;

namespace Blockway.Engine;

/// <summary>
/// Keyboard and pointer state for one frame. The host reports events as they happen
/// (<see cref="KeyEvent"/>, <see cref="PointerMoved"/>, <see cref="PointerButton"/>); the engine
/// takes a snapshot at the start of each frame, so a press and a release within one frame both count.
/// Pointer positions are screen pixels with y growing upwards.
/// </summary>
public sealed class InputSystem
{
    private const int KeyCount = (int)Key.Count;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _pendingHeld = new bool[KeyCount];
    private readonly bool[] _pendingDown = new bool[KeyCount];
    private readonly bool[] _pendingUp = new bool[KeyCount];
    private readonly Lock _gate = new();

    // Set by every host event; a frame with none (most frames, and every frame of a headless run
    // that presses nothing) keeps the last snapshot's held state and only clears the edges.
    private volatile bool _pending;
    private bool _edges;

    private Vector2 _pendingPointer;
    private bool _pendingPointerHeld;
    private bool _pendingPointerDown;
    private bool _pendingPointerUp;
    private float _pendingScroll;

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public float ScrollDelta { get; private set; }

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    public bool AnyKeyDown
    {
        get
        {
            foreach (var d in _down)
            {
                if (d)
                {
                    return true;
                }
            }

            return false;
        }
    }

    // --- Host side ----------------------------------------------------------------------------

    public void KeyEvent(Key key, bool down)
    {
        if (key is Key.None or Key.Count)
        {
            return;
        }

        lock (_gate)
        {
            var i = (int)key;
            if (down && !_pendingHeld[i])
            {
                _pendingDown[i] = true;
            }
            else if (!down && _pendingHeld[i])
            {
                _pendingUp[i] = true;
            }

            _pendingHeld[i] = down;
            _pending = true;
        }
    }

    public void PointerMoved(Vector2 position)
    {
        lock (_gate)
        {
            _pendingPointer = position;
            _pending = true;
        }
    }

    public void PointerButton(bool down)
    {
        lock (_gate)
        {
            if (down && !_pendingPointerHeld)
            {
                _pendingPointerDown = true;
            }
            else if (!down && _pendingPointerHeld)
            {
                _pendingPointerUp = true;
            }

            _pendingPointerHeld = down;
            _pending = true;
        }
    }

    public void Scrolled(float delta)
    {
        lock (_gate)
        {
            _pendingScroll += delta;
            _pending = true;
        }
    }

    /// <summary>Releases everything held (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            if (_pendingHeld[i])
            {
                KeyEvent((Key)i, false);
            }
        }

        PointerButton(false);
    }

    internal void BeginFrame()
    {
        if (!_pending)
        {
            if (_edges)
            {
                Array.Clear(_down);
                Array.Clear(_up);
                PointerDown = false;
                PointerUp = false;
                ScrollDelta = 0f;
                _edges = false;
            }

            return;
        }

        lock (_gate)
        {
            _pending = false;
            _edges = true;
            for (var i = 0; i < KeyCount; i++)
            {
                _down[i] = _pendingDown[i];
                _up[i] = _pendingUp[i];
                _held[i] = _pendingHeld[i];
                _pendingDown[i] = false;
                _pendingUp[i] = false;
            }

            PointerPosition = _pendingPointer;
            PointerDown = _pendingPointerDown;
            PointerUp = _pendingPointerUp;
            PointerHeld = _pendingPointerHeld;
            ScrollDelta = _pendingScroll;
            _pendingPointerDown = false;
            _pendingPointerUp = false;
            _pendingScroll = 0f;
        }
    }
}
