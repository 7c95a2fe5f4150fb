using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Records the runner's pose on every physics step and, while rewinding, plays the record back
/// newest first, one recorded step per physics step. While it plays the runner's collider is off
/// and its body kinematic, and a halo shows. What starts and stops a rewind is the subclass's.
/// </summary>
public abstract class PoseRewind : Component
{
    public bool isRewinding;

    /// <summary>The record, newest first.</summary>
    public PoseRecord PointsInTime = new();

    public Rigidbody? rb;

    public GameObject? Revivehalo;

    private Action? _stopRewind;

    /// <summary>The stop as a cached call, so scheduling it every frame allocates nothing.</summary>
    protected Action StopRewindCall => _stopRewind ??= StopRewind;

    /// <summary>Whether a physics step that does not rewind records.</summary>
    protected virtual bool ShouldRecord => true;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        PointsInTime.Clear();
    }

    protected override void FixedUpdate()
    {
        if (isRewinding)
        {
            Rewind();
        }
        else if (ShouldRecord)
        {
            Record();
        }
    }

    public virtual void StartRewind()
    {
        SetColliderEnabled(false);
        Revivehalo?.SetActive(true);
        isRewinding = true;
        if (rb.Exists())
        {
            rb.IsKinematic = true;
        }
    }

    public virtual void StopRewind()
    {
        SetColliderEnabled(true);
        Revivehalo?.SetActive(false);
        isRewinding = false;
        if (rb.Exists())
        {
            rb.IsKinematic = false;
        }
    }

    private void Record()
    {
        var t = Transform;
        PointsInTime.AddNewest(new PointInTime(t.Position, t.Rotation));
    }

    private void Rewind()
    {
        if (!PointsInTime.TryTakeNewest(out var point))
        {
            StopRewind();
            return;
        }

        Transform.SetPositionAndRotation(point.position, point.rotation);
    }

    private void SetColliderEnabled(bool on)
    {
        var box = rb.Exists() ? rb.GetComponent<BoxCollider>() : null;
        if (box is not null)
        {
            box.Enabled = on;
        }
    }
}
