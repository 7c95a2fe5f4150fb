using System.Numerics;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// Lays out one whole level in a single call: one way piece per way, stepped along the heading,
/// every block set to its start slot and registered with the controller in path order, coin and
/// gem pick-ups over the blocks, and the finish line. Pieces after the first start at scale 0 and
/// are popped up by the controller as the runner approaches.
/// </summary>
public sealed class LevelGenerator : Component
{
    public World world;

    public static LevelGenerator? Instance { get => GameState.Current.LevelGenerator; set => GameState.Current.LevelGenerator = value; }

    /// <summary>The placed way pieces in way order.</summary>
    public PathList<GameObject> ways = new();

    public Template? monsoonStartPlatform;
    public Template[] monsoonWayPrefabs = Array.Empty<Template>();
    public Template? monsoonFinsihPlatform;
    public Color monsoon_Unalligned_Mat = Color.White;

    public Template? lavaStartPlatform;
    public Template[] lavaWayPrefabs = Array.Empty<Template>();
    public Template? lavaFinsihPlatform;
    public Color lava_Unalligned_Mat = Color.White;

    public Template? desertStartPlatform;
    public Template[] desertWayPrefabs = Array.Empty<Template>();
    public Template? desertFinsihPlatform;
    public Color desert_Unalligned_Mat = Color.White;

    public Template? iceStartPlatform;
    public Template[] iceWayPrefabs = Array.Empty<Template>();
    public Template? iceFinsihPlatform;
    public Color ice_Unalligned_Mat = Color.White;

    public Template? startPlatform;
    public Template[] currentWay = Array.Empty<Template>();
    public Template? finishPlatform;

    /// <summary>Pick-up templates: entry 0 (17 in 20 draws) and entry 1 (3 in 20).</summary>
    public Template[] coinPrefab = Array.Empty<Template>();

    public Platform[] platforms = Array.Empty<Platform>();
    public Level? levelData;
    public GameObject? go;
    public int counter;
    public int x;
    public int z;

    /// <summary>Orientation of the next piece as Euler angles; only the heading (y) changes.</summary>
    public Vector3 rotation;

    public Vector3 position;
    public bool isFirstBlock = true;
    public float size = 40f;
    public int wayPrefabIndex;
    public Color unallignedColor = Color.White;

    /// <summary>Display number of the level built: level index + 1.</summary>
    public int currentLevel;

    protected override void Awake()
    {
        Instance = this;
        world = GameManager.Instance!.currentWorld;
        SetCurrentWay();
    }

    protected override void Start()
    {
        if (startPlatform is null)
        {
            return;
        }

        var start = Instantiate(startPlatform);
        start.Transform.Position = new Vector3(-40.3f, 0f, 0f);
    }

    public void SetCurrentWay()
    {
        switch (world)
        {
            case World.Monsoon:
                (startPlatform, currentWay, finishPlatform, unallignedColor) = (monsoonStartPlatform, monsoonWayPrefabs, monsoonFinsihPlatform, monsoon_Unalligned_Mat);
                break;
            case World.Ice:
                (startPlatform, currentWay, finishPlatform, unallignedColor) = (iceStartPlatform, iceWayPrefabs, iceFinsihPlatform, ice_Unalligned_Mat);
                break;
            case World.Lava:
                (startPlatform, currentWay, finishPlatform, unallignedColor) = (lavaStartPlatform, lavaWayPrefabs, lavaFinsihPlatform, lava_Unalligned_Mat);
                break;
            case World.Desert:
                (startPlatform, currentWay, finishPlatform, unallignedColor) = (desertStartPlatform, desertWayPrefabs, desertFinsihPlatform, desert_Unalligned_Mat);
                break;
        }
    }

    public int GetCurrentLevelNumber()
    {
        Log.Info("<color=red><b>Level :: </b></color>" + currentLevel);
        return currentLevel;
    }

    /// <summary>Wraps the heading into -180..180 (both ends occur and mean the -x direction).</summary>
    public void RemapAngle() => rotation.Y = Wrap(rotation.Y);

    internal static float Wrap(float heading)
    {
        if (heading > 180f)
        {
            return heading - 360f;
        }

        return heading < -180f ? heading + 360f : heading;
    }

    public void GenerateLevel(int level)
    {
        // A level file is outside input: a level that failed its checks never reaches the layout.
        var problem = LevelManager.Instance?.GetLevelProblem(level);
        if (problem is not null)
        {
            Log.Error("Cannot build the level: " + problem);
            GameManager.Instance?.ReturnToMenuWithMessage("This level cannot be played:\n" + problem);
            return;
        }

        var mode = RunMode.Active;
        currentLevel = mode?.SpeedLevel ?? level + 1;
        FlurryController.Post(FlurryController.EventID.LevelNo, false);
        levelData = LevelManager.Instance!.levelModel.level[level];
        ways = new PathList<GameObject>();
        var wayList = levelData.ways;
        var n = wayList.Count;
        for (var i = 0; i < n; i++)
        {
            var way = wayList[i];
            wayPrefabIndex = way.wayPrefabIndex;
            PlacePiece(i, i + 1 < n ? wayList[i + 1] : null);
            platforms = go!.GetComponentsInChildren<Platform>();
            for (var j = 0; j < platforms.Length; j++)
            {
                SetUpBlock(platforms[j], i, way.platformSlots[j]);
            }

            if (i == n - 1 && finishPlatform is not null && mode is not { Kind: RunKind.Endless })
            {
                RemapAngle();
                AddPosition();
                Instantiate(finishPlatform, position, Angles.Euler(rotation));
            }
        }
    }

    /// <summary>
    /// Lays one more piece at the end of the path, after the whole level was laid: an endless run's
    /// next piece. Like every piece after the first it waits at scale 0 for the controller.
    /// </summary>
    public void AppendWay(Way way)
    {
        var i = ways.Count;
        if (i > 0 && WayDesigns.ShapeOf(wayPrefabIndex) == WayShape.Slide && WayDesigns.ShapeOf(way.wayPrefabIndex) == WayShape.Slide &&
            ways[^1] is { } before && before.Exists() && before.Transform.ChildCount > 1)
        {
            // As a whole level lays them: a slide before another keeps the runner sliding into it.
            before.Transform.GetChild(1).GameObject.SetActive(false);
        }

        wayPrefabIndex = way.wayPrefabIndex;
        PlacePiece(i, null);
        platforms = go!.GetComponentsInChildren<Platform>();
        for (var j = 0; j < platforms.Length; j++)
        {
            SetUpBlock(platforms[j], i, way.platformSlots[j]);
        }
    }

    private void PlacePiece(int i, Way? next)
    {
        switch (WayDesigns.ShapeOf(wayPrefabIndex))
        {
            case WayShape.RightTurn:
                rotation.Y += 90f;
                RemapAngle();
                AddTurnPosition();
                GeneratePlatform(i);
                z++;
                break;
            case WayShape.LeftTurn:
                rotation.Y += -90f;
                RemapAngle();
                AddTurnPosition();
                GeneratePlatform(i);
                z++;
                break;
            case WayShape.Slide:
                RemapAngle();
                AddPosition();
                GeneratePlatform(i);
                if (next is not null && WayDesigns.ShapeOf(next.wayPrefabIndex) == WayShape.Slide && go!.Transform.ChildCount > 1)
                {
                    // Keeps the runner sliding into the next slide piece.
                    go.Transform.GetChild(1).GameObject.SetActive(false);
                }

                position.Y += -16.5f;
                z++;
                break;
            default:
                RemapAngle();
                AddPosition();
                GeneratePlatform(i);
                x++;
                break;
        }
    }

    private void SetUpBlock(Platform block, int wayIndex, int slot)
    {
        counter++;
        block.currentIndex = counter;
        var r = Rand.Range(0, 10);
        if (wayIndex > 0 && r > 7 && coinPrefab.Length >= 2)
        {
            var c = Rand.Range(0, 20);
            var pickUp = Instantiate(coinPrefab[c < 17 ? 0 : 1], block.Transform.Position + new Vector3(0f, 7f, 0f), Quaternion.Identity);
            var coin = pickUp.GetComponent<Coin>();
            if (coin is not null)
            {
                coin.target = block.Transform;
            }

            block.currentCoin = pickUp;
            pickUp.Transform.LocalScale = Vector3.Zero;
        }

        if (slot == 0)
        {
            block.isFixed = true;
        }
        else if (block.isUpperBlock || !block.isFixed)
        {
            block.Paint(GameSettings.Unaligned(world, unallignedColor));
        }

        block.SetPlatform(slot);
        PlatformMovement.Instance!.AddPlatforms(block);
        if (wayIndex == 0)
        {
            return;
        }

        block.Transform.LocalScale = Vector3.Zero;
        if (block.isUpperBlock && block.upperBlockFenceRef.Exists())
        {
            block.upperBlockFenceRef.Transform.LocalScale = Vector3.Zero;
        }

        if (block.isHalfBlockSystem && block.halfBlockRight.Exists() && block.halfBlockLeft.Exists())
        {
            block.halfBlockLeft.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
            block.halfBlockLeft.Transform.LocalPosition = new Vector3(0f, -1.2f, 0f);
            block.halfBlockRight.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
            block.halfBlockRight.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        }
    }

    /// <summary>One step along the heading, except before the first piece.</summary>
    private void AddPosition()
    {
        if (isFirstBlock)
        {
            return;
        }

        switch (rotation.Y)
        {
            case 90f:
                position.Z -= size;
                break;
            case 0f:
                position.X += size;
                break;
            case -90f:
                position.Z += size;
                break;
            case 180f:
            case -180f:
                position.X -= size;
                break;
        }
    }

    /// <summary>The step after a turn, by the new heading (not the old heading's straight step).</summary>
    private void AddTurnPosition()
    {
        if (isFirstBlock)
        {
            return;
        }

        switch (rotation.Y)
        {
            case 90f:
                position.X += size;
                break;
            case 0f:
                position.Z += size;
                break;
            case -90f:
                position.X += size;
                break;
            case 180f:
            case -180f:
                position.Z -= size;
                break;
        }
    }

    private void GeneratePlatform(int index)
    {
        if (index == 0)
        {
            isFirstBlock = false;
        }

        go = Instantiate(currentWay[wayPrefabIndex], position, Angles.Euler(rotation));
        ways.Add(go);
    }
}
