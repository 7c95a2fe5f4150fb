/*
 * Steps a camera round a ring of stops. Start sets the index to -1 and calls NextPosition, which
 * the N key calls again for each further stop, while Update keeps the camera turned to the current
 * level object. The three arrays run in parallel: one index picks the camera stop, the level
 * object and its number.
 */
using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The level map's camera tour: the camera travels from one level object to the next.</summary>
public sealed class MainMenu : Component
{
    public Transform[] cameraPositions = Array.Empty<Transform>();
    public GameObject[] levelObjects = Array.Empty<GameObject>();
    public GameObject[] numberObjects = Array.Empty<GameObject>();
    public int currentCameraPosition;
    public Transform? cam;

    protected override void Start()
    {
        currentCameraPosition = -1;
        NextPosition();
    }

    protected override void Update()
    {
        if (cam.Exists() && currentCameraPosition >= 0 && currentCameraPosition < levelObjects.Length)
        {
            cam.LookAt(levelObjects[currentCameraPosition].Transform.Position);
        }

        if (Input.GetKeyDown(Key.N))
        {
            NextPosition();
        }
    }

    public void NextPosition()
    {
        if (cameraPositions.Length == 0)
        {
            return;
        }

        // An index of -1 means there is no stop to leave yet, so every level collider is switched
        // off once; later calls undo just the stop being left.
        if (currentCameraPosition == -1)
        {
            foreach (var level in levelObjects)
            {
                SetCollider(level, false);
            }
        }
        else
        {
            SetCollider(At(levelObjects, currentCameraPosition), false);
            At(numberObjects, currentCameraPosition)?.Transform.TweenScale(1f, 1f);
        }

        // Wraps round: with 4 stops, -1 gives 0, 2 gives 3, and 3 gives 0 again.
        currentCameraPosition = currentCameraPosition + 1 >= cameraPositions.Length ? 0 : currentCameraPosition + 1;
        cam?.TweenMove(cameraPositions[currentCameraPosition].Position, 1f);
        At(numberObjects, currentCameraPosition)?.Transform.TweenShakeScale(1.5f, 1f, 10, 90f, true);
        SetCollider(At(levelObjects, currentCameraPosition), true);
    }

    /// <summary>
    /// Lets levelObjects and numberObjects be shorter than cameraPositions: a stop without an entry
    /// gives null, which the callers skip.
    /// </summary>
    private static GameObject? At(GameObject[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;

    private static void SetCollider(GameObject? go, bool on)
    {
        var collider = go?.GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = on;
        }
    }
}
