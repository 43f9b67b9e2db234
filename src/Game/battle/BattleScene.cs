using System.Numerics;
using Engine;
using Engine.Graphics;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The battle field built in code: floor tiles over the 6 x 10 board, side walls, the far wall, the
/// rampart with the launcher's spawn point, the ground line behind it, the touch plane, the light,
/// the main camera on its orbit, the UI camera and the game master's object that carries the board
/// and the spells. The board's top-left corner <see cref="leftTop"/> stands at (-12, 0, 40): the board
/// covers x -12..12 and z 0..40, row 9 next to the rampart.
/// </summary>
public class BattleScene : Behaviour
{
    public const string ObjectName = "BattleScene";

    public const string GameMasterName = "GameMaster";

    public const int Columns = 6;

    public const int Rows = 10;

    public const float TileSize = 4f;

    public static readonly Vector3 LeftTop = new(-12f, 0f, 40f);

    /// <summary>The layer of the board's decor (walls, rampart); the floor is on "ground". The meteor hides both.</summary>
    public const string DecorLayer = "level";

    /// <summary>Where the launcher stands: behind the board's near edge, on the rampart's line.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0f, -6f);

    /// <summary>The centre of the ground line: knights touching it are down.</summary>
    public static readonly Vector3 GroundLinePoint = new(0f, 2f, -12f);

    /// <summary>The point the main camera orbits: the middle of the field, rampart included.</summary>
    public static readonly Vector3 CameraTarget = new(0f, 0f, 15f);

    /// <summary>The inner faces of the side walls (x) and of the far wall (z).</summary>
    public const float WallInnerX = 12f;

    public const float FarWallInnerZ = 40f;

    public const float WallHeight = 6f;

    /// <summary>Vertical field of view of the main camera, degrees: the battle view frames the whole field.</summary>
    public const float MainFieldOfView = 30f;

    /// <summary>
    /// The scene's test mode: its game master starts no run and reads no touch. Set on the bare field so a field
    /// built for a showcase or a check plays nothing; the play scene clears it.
    /// </summary>
    public bool testFxMode = true;

    public Transform? leftTop;

    public Transform? spawnPoint;

    public Transform? retreatPoint;

    public MeshRenderer[] floorTiles = [];

    public GameObject? wallLeft;

    public GameObject? wallRight;

    public GameObject? wallFar;

    public GameObject? rampart;

    public GameObject? groundLine;

    public GameObject? groundTouch;

    public KvLightControl? lightControl;

    public Camera? mainCamera;

    public OrbitCamera? orbitCamera;

    public FlexibleCamRectCtrl? flexibleRect;

    public Camera? uiCamera;

    public GameObject? gameMasterObject;

    public int theme;

    /// <summary>Floor colour pairs by theme (checkered), repeating past the last.</summary>
    [StaticCache("fixed colour themes")]
    public static readonly (Color A, Color B)[] Themes =
    [
        (Color.FromBytes(92, 132, 74), Color.FromBytes(80, 118, 64)),
        (Color.FromBytes(176, 150, 102), Color.FromBytes(160, 134, 90)),
        (Color.FromBytes(120, 140, 168), Color.FromBytes(104, 124, 152)),
        (Color.FromBytes(120, 92, 92), Color.FromBytes(104, 78, 80)),
        (Color.FromBytes(90, 90, 110), Color.FromBytes(76, 76, 96)),
    ];

    public static readonly Color WallColor = Color.FromBytes(128, 120, 110);
    public static readonly Color RampartColor = Color.FromBytes(150, 130, 100);
    public static readonly Color GroundLineColor = Color.FromBytes(70, 60, 52);
    public static readonly Color Sky = new(0.1f, 0.12f, 0.18f);

    /// <summary>The world centre of a board tile (column x, row z) at height y.</summary>
    public static Vector3 TileCentre(int x, int z, float y = 0f) =>
        new(LeftTop.X + (TileSize * x) + (TileSize / 2f), y, LeftTop.Z - (TileSize * z) - (TileSize / 2f));

    /// <summary>
    /// Builds the field in the current host and applies the battle's collision matrix. With
    /// <paramref name="wakeMaster"/> false the game master's object stays inactive, so a scene builder can
    /// set its references before it wakes.
    /// </summary>
    public static BattleScene Build(int theme = 0, bool wakeMaster = true)
    {
        KvBattleLayers.ApplyCollisionMatrix();
        KvWeaponTemplates.ApplyCollisionMatrix();
        var root = new GameObject(ObjectName);
        var scene = root.AddComponent<BattleScene>();
        scene.theme = theme;

        var lt = new GameObject("leftTop");
        lt.transform.SetParent(root.transform, false);
        lt.transform.position = LeftTop;
        scene.leftTop = lt.transform;

        scene.BuildFloor(root.transform);
        scene.BuildWalls(root.transform);
        scene.BuildRampart(root.transform);
        scene.BuildLight();
        scene.BuildCameras();

        scene.gameMasterObject = new GameObject(GameMasterName);
        scene.gameMasterObject.SetActive(false);
        var master = scene.gameMasterObject.AddComponent<KvGameMaster>();
        master.m_cameraUI = scene.uiCamera;
        master.spawnPoint = scene.spawnPoint;
        master.battleScene = scene;

        scene.gameMasterObject.SetActive(wakeMaster);
        return scene;
    }

    /// <summary>Colours the floor by a wave's theme.</summary>
    public void ApplyTheme(int waveTheme)
    {
        theme = waveTheme;
        var (a, b) = Themes[Math.Abs(waveTheme) % Themes.Length];
        for (var i = 0; i < floorTiles.Length; i++)
        {
            if (floorTiles[i])
            {
                floorTiles[i].material.color = ((i / Rows) + (i % Rows)) % 2 == 0 ? a : b;
            }
        }
    }

    private void BuildFloor(Transform parent)
    {
        var floor = Child(parent, "Floor");
        floor.layer = LayerMask.NameToLayer("ground");
        var tiles = new List<MeshRenderer>(Columns * Rows);
        for (var x = 0; x < Columns; x++)
        {
            for (var z = 0; z < Rows; z++)
            {
                var tile = Child(floor.transform, $"tile_{x}_{z}");
                tile.layer = floor.layer;
                tile.transform.position = TileCentre(x, z);
                tile.transform.localScale = new Vector3(TileSize, 1f, TileSize);
                var mesh = MeshRenderer.AddTo(tile, PrimitiveType.Plane, Color.white);
                mesh.castShadows = false;
                tiles.Add(mesh);
            }
        }

        floorTiles = [.. tiles];
        ApplyTheme(theme);

        // The strip between the board and the ground line, under the rampart and the launcher.
        var apron = Child(floor.transform, "apron");
        apron.layer = floor.layer;
        apron.transform.position = new Vector3(0f, -0.01f, -8f);
        apron.transform.localScale = new Vector3(2f * WallInnerX, 1f, 16f);
        MeshRenderer.AddTo(apron, PrimitiveType.Plane, Color.FromBytes(96, 88, 76)).castShadows = false;

        // Aim rays are cast against this plane; nothing else meets it.
        groundTouch = Child(parent, "ground_touch");
        groundTouch.layer = LayerMask.NameToLayer("ground_touch");
        groundTouch.transform.position = new Vector3(0f, -0.5f, 14f);
        var touch = groundTouch.AddComponent<BoxCollider>();
        touch.size = new Vector3(200f, 1f, 200f);
    }

    private void BuildWalls(Transform parent)
    {
        const float near = -14f;
        var length = FarWallInnerZ + 2f - near;
        var centreZ = near + (length / 2f);
        wallLeft = Wall(parent, "wall_left", "wall", new Vector3(-WallInnerX - 1f, WallHeight / 2f, centreZ), new Vector3(2f, WallHeight, length));
        wallRight = Wall(parent, "wall_right", "wall", new Vector3(WallInnerX + 1f, WallHeight / 2f, centreZ), new Vector3(2f, WallHeight, length));
        wallLeft.AddComponent<KvCollideWall>();
        wallRight.AddComponent<KvCollideWall>();
        wallFar = Wall(parent, "wall_far", "wall_far", new Vector3(0f, WallHeight / 2f, FarWallInnerZ + 1f), new Vector3((2f * WallInnerX) + 4f, WallHeight, 2f));
    }

    private void BuildRampart(Transform parent)
    {
        // The rampart is scenery: knights fly over it home to the ground line.
        rampart = Child(parent, "rampart");
        rampart.transform.position = new Vector3(0f, 0.5f, -2f);
        rampart.transform.localScale = new Vector3(2f * WallInnerX, 1f, 1.2f);
        rampart.layer = LayerMask.NameToLayer(DecorLayer);
        MeshRenderer.AddTo(rampart, PrimitiveType.Cube, RampartColor).castShadows = false;

        var spawn = Child(parent, "spawn_point");
        spawn.transform.position = SpawnPoint;
        spawnPoint = spawn.transform;

        var retreat = Child(parent, "retreat_point");
        retreat.transform.position = new Vector3(0f, 1f, -9f);
        retreatPoint = retreat.transform;

        groundLine = Wall(parent, "ground_line", null, GroundLinePoint, new Vector3((2f * WallInnerX) + 4f, 4f, 2f));
        groundLine.layer = KvBattleLayers.GroundLine;
        groundLine.GetComponentInChildren<MeshRenderer>()!.material.color = GroundLineColor;
    }

    private void BuildLight()
    {
        var go = new GameObject("Directional Light");
        go.transform.rotation = EngineMath.FromEuler(55f, -30f, 0f);
        go.SetActive(false);
        var light = go.AddComponent<Light>();
        light.intensity = 1f;
        lightControl = go.AddComponent<KvLightControl>();
        lightControl.lightMain = light;
        lightControl.arrayTiles = [.. floorTiles];
        go.SetActive(true);
    }

    private void BuildCameras()
    {
        var target = new GameObject("CameraTarget");
        target.transform.position = CameraTarget;

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.SetActive(false);
        mainCamera = cam.AddComponent<Camera>();
        mainCamera.fieldOfView = MainFieldOfView;
        mainCamera.nearClipPlane = 1f;
        mainCamera.farClipPlane = 1000f;
        mainCamera.backgroundColor = Sky;
        mainCamera.cullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        orbitCamera = cam.AddComponent<OrbitCamera>();
        orbitCamera._target = target.transform;
        orbitCamera._distance = KvConfig.Static?.startCameraGameZoom ?? 117f;
        orbitCamera._y = KvConfig.Static?.startCameraGameAngle ?? 80f;
        orbitCamera._zoomStep = 4f;
        flexibleRect = cam.AddComponent<FlexibleCamRectCtrl>();
        cam.SetActive(true);
        orbitCamera.SetZoom(orbitCamera._distance);

        // The battle screen's camera: it draws only the UI layer, over the field.
        var ui = new GameObject("UICamera");
        ui.transform.position = new Vector3(0f, 0f, -100f);
        uiCamera = ui.AddComponent<Camera>();
        uiCamera.orthographic = true;
        uiCamera.orthographicSize = 640f;
        uiCamera.depth = 1f;
        uiCamera.clearFlags = ClearFlags.Depth;
        uiCamera.cullingMask = 1 << LayerMask.NameToLayer("UI");
    }

    private static GameObject Wall(Transform parent, string name, string? layer, Vector3 centre, Vector3 size)
    {
        var go = Child(parent, name);
        if (layer is not null)
        {
            go.layer = LayerMask.NameToLayer(layer);
        }

        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        var look = Child(go.transform, "look");
        look.layer = LayerMask.NameToLayer(DecorLayer);
        look.transform.localScale = size;
        MeshRenderer.AddTo(look, PrimitiveType.Cube, WallColor).castShadows = false;
        return go;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go;
    }
}
