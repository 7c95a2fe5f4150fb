using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A person's hands on the game's input: keys go down and up, the pointer drags and clicks. Every
/// change goes into the engine's input system exactly as the desktop backend reports a person's
/// keyboard and mouse, so the game cannot tell the two apart. A click takes two frames: the
/// release comes with the next <see cref="Tick"/>.
/// </summary>
public sealed class PlayerHands
{
    private readonly GameEngine _engine;
    private readonly HashSet<Key> _held = new();
    private readonly Queue<Action> _gesture = new();
    private readonly HashSet<Key> _fresh = new();
    private readonly List<Key> _lost = new();

    private readonly Action<Key, bool>? _keys;

    public PlayerHands(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Hands whose keys go elsewhere (key, down): a real keyboard that the window then reports.</summary>
    public PlayerHands(GameEngine engine, Action<Key, bool> keys)
    {
        _engine = engine;
        _keys = keys;
    }

    public GameEngine Engine => _engine;

    /// <summary>A gesture is still being played out.</summary>
    public bool Busy => _gesture.Count > 0;

    public bool IsHeld(Key key) => _held.Contains(key);

    public IReadOnlyCollection<Key> Held => _held;

    public void KeyDown(Key key)
    {
        _held.Add(key);
        _fresh.Add(key);
        Send(key, true);
    }

    public void KeyUp(Key key)
    {
        _held.Remove(key);
        Send(key, false);
    }

    private void Send(Key key, bool down)
    {
        if (_keys is null)
        {
            _engine.Input.KeyEvent(key, down);
        }
        else
        {
            _keys(key, down);
        }
    }

    /// <summary>
    /// Forgets keys the game no longer sees held (the window let go of everything as it lost the
    /// focus). A key pressed since the last frame is not in the game's view yet and is kept.
    /// </summary>
    public void Resync()
    {
        foreach (var key in _held)
        {
            if (!_engine.Input.GetKey(key) && !_fresh.Contains(key))
            {
                _lost.Add(key);
            }
        }

        foreach (var key in _lost)
        {
            _held.Remove(key);
        }

        _lost.Clear();
        _fresh.Clear();
    }

    /// <summary>Lets go of every key held.</summary>
    public void ReleaseAll()
    {
        foreach (var key in _held.ToArray())
        {
            KeyUp(key);
        }

        _gesture.Clear();
    }

    /// <summary>Presses and releases the pointer on the middle of a UI element.</summary>
    public void Click(Component element)
    {
        var rect = element.GetComponent<RectTransform>();
        if (rect is null)
        {
            return;
        }

        var r = rect.ScreenRect;
        var at = new Vector2(r.Center.X, _engine.ScreenHeight - r.Center.Y);
        var input = _engine.Input;
        input.PointerMoved(at);
        input.PointerButton(true);
        _gesture.Enqueue(() => input.PointerButton(false));
    }

    /// <summary>Plays the next step of a gesture under way; call once a frame.</summary>
    public void Tick()
    {
        if (_gesture.Count > 0)
        {
            _gesture.Dequeue()();
        }
    }
}
