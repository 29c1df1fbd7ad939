using System.Globalization;
using Cellarium.App;
using Cellarium.World;
using Engine;
using OrvikMethod;

namespace Cellarium.WorldScene;

/// <summary>
/// The world's food: particles made on request through a queue (at most <see cref="MaxPerFrame"/> a world tick), kept
/// inside the world's octagon, merged where they overlap, removed when eaten, and saved in the world's Food file.
/// </summary>
public class FoodPool : Component
{
    /// <summary>
    /// A burst of deaths spreads its food over several world ticks instead of stalling one. Counted per tick, not per
    /// frame, so fast-forward places food at the pace the world lives.
    /// </summary>
    public const int MaxPerFrame = 100;

    /// <summary>Requests the queue holds at most; ten seconds of the most the pool places.</summary>
    public const int MaxQueued = 60 * 10 * MaxPerFrame;

    /// <summary>Bytes per particle in the Food file (<see cref="SaveFolder.FoodRecordSize"/>).</summary>
    public const int RecordSize = SaveFolder.FoodRecordSize;

    public GameObjectPool? Pool;
    public SceneObject? perfab;
    public SceneObject? parent;
    public int foodMark;
    public int count;
    public int countMax;
    public int TempfoodCount;
    public Queue<FoodData> foodDatas = new();
    private FoodData? lastQueued;
    public float Size;
    private ConvexRegion? dish;

    private MessageManager? bus;
    private Action<int>? onRemove;
    private Action<FoodData>? onAdd;
    private Action<string>? onSave;
    private Action? onSecond;
    // The records a save copies are kept between saves; one taken while the previous is still written gets its own.
    private readonly Spare<ReusedList<(float x, float y, int energy)>> spareRecords = new();

    /// <summary>Set up once, by the world view. The particles live under <see cref="parent"/> (this object when none is set).</summary>
    public void Init()
    {
        if (perfab == null)
        {
            throw new InvalidOperationException("The food pool has no particle template.");
        }
        SceneLayers.Ensure();
        parent ??= gameObject;
        Pool = new GameObjectPool(perfab, parent);
        bus = GameApp.Instance.MessageManager;
        onRemove = RemoveFood;
        onAdd = AddFood;
        onSave = SaveFile;
        onSecond = OnSecond;
        bus.AddEvent(MsgEvent.RemoveFood, onRemove);
        bus.AddEvent(MsgEvent.AddFood, onAdd);
        bus.AddEvent(MsgEvent.SaveFile, onSave);
        bus.AddEvent(MsgEvent.SecondTime, onSecond);
        foodMark = SceneLayers.FoodMask;
    }

    /// <summary>The second tick: the particles in the dish are counted and their energy goes into the world's census.</summary>
    private void OnSecond()
    {
        IReadOnlyList<SceneObject> particles = ThePool.parent.Children;
        int active = 0;
        long energy = 0;
        for (int i = 0; i < particles.Count; i++)
        {
            SceneObject particle = particles[i];
            if (ThePool.isActive(particle))
            {
                active++;
                energy += particle.GetComponent<FoodGameObject>()?.energy ?? 0;
            }
        }
        count = active;
        var manager = GameApp.Instance.CellManager;
        WorldInfo world = manager.WorldInfo;
        manager.Census.RecordFood(world.time, energy);
        Rain(world, manager.Environment.FoodRain);
    }

    /// <summary>This second's share of the food rain, queued like any other food; none while the dish is full of food.</summary>
    private void Rain(in WorldInfo world, int perMinute)
    {
        int drops = FoodRain.DropsAt(perMinute, world.time);
        if (drops == 0 || count >= countMax)
        {
            return;
        }
        dish ??= WorldWall.Region((int)Size);
        for (int i = 0; i < drops; i++)
        {
            AddFood(new FoodData { postion = FoodRain.Place(world.seed, world.time, i, (int)Size, dish), energy = FoodRain.Energy });
        }
    }

    private GameObjectPool ThePool => Pool ?? throw new InvalidOperationException("The food pool is used before Init.");

    /// <summary>A world opens: a new one starts without food, a saved one reads its Food file.</summary>
    public void GameStart(WorldInfo worldInfo)
    {
        countMax = worldInfo.size.x * worldInfo.size.y * 2;
        Size = worldInfo.size.x;
        dish = null;
        if (worldInfo.createNew)
        {
            ThePool.CloseAll();
        }
        else
        {
            ReadFile(worldInfo.path);
        }
    }

    public void AddFood(FoodData data)
    {
        if (data == null || data.energy <= 0)
        {
            return;
        }
        if (data.id == -1)
        {
            if (foodDatas.Count >= MaxQueued)
            {
                // A flood of requests (a burst of deaths, a broken number) must not grow the queue without end; the
                // energy is not lost but joins the request made last.
                lastQueued!.energy = (int)System.Math.Min((long)lastQueued.energy + data.energy, int.MaxValue);
                return;
            }
            foodDatas.Enqueue(data);
            lastQueued = data;
            return;
        }
        FoodGameObject? food = Particle(data.id);
        food?.SetEnergy(data.energy);
    }

    public void RemoveFood(int index)
    {
        if (Particle(index) != null)
        {
            ThePool.Close(index);
        }
    }

    public void ClearAll() => ThePool.CloseAll();

    /// <summary>The particle with this food id; an id that names none is logged and skipped.</summary>
    private FoodGameObject? Particle(int id)
    {
        SceneObject container = ThePool.parent;
        if ((uint)id >= (uint)container.childCount)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[Food] 没有编号为{0}的食物", id));
            return null;
        }
        return container.GetChild(id).GetComponent<FoodGameObject>();
    }

    protected override void TickUpdate() => PlaceQueued();

    /// <summary>Food the player adds while world time stands still still appears, frame by frame.</summary>
    protected override void Update()
    {
        if (gameObject.Scene?.Physics.simulationMode == SimulationMode2D.Script)
        {
            PlaceQueued();
        }
    }

    private void PlaceQueued()
    {
        if (Pool == null)
        {
            return;
        }
        for (int n = 0; n < MaxPerFrame && foodDatas.Count > 0; n++)
        {
            FoodData data = foodDatas.Dequeue();
            data.postion = ClampPoint(data.postion);
            Collider2D? hit = Physics2D.OverlapPoint(data.postion, foodMark);
            FoodGameObject? existing = hit?.gameObject.GetComponent<FoodGameObject>();
            if (existing != null)
            {
                existing.AddEnergy(data.energy);
            }
            else
            {
                Pool.Get<FoodGameObject>().SetEnergy(data.energy, data.postion);
            }
        }
        TempfoodCount = foodDatas.Count;
    }

    /// <summary>
    /// Writes one record per active particle, in index order, into the folder's Food file: at once, or inside a
    /// <see cref="SaveJobs.Collect"/> later on a worker, from the records copied now.
    /// </summary>
    public void SaveFile(string folder)
    {
        string path = folder + SaveFolder.FoodFile;
        IReadOnlyList<SceneObject> particles = ThePool.parent.Children;
        ReusedList<(float x, float y, int energy)> records = spareRecords.Take();
        records.Clear();
        for (int i = 0; i < particles.Count; i++)
        {
            SceneObject particle = particles[i];
            if (!ThePool.isActive(particle))
            {
                continue;
            }
            Vector3 p = particle.position;
            records.Add() = (p.x, p.y, particle.GetComponent<FoodGameObject>()?.energy ?? 0);
        }
        SaveJobs.Defer(() =>
        {
            try
            {
                // Replaced all at once: a save cut off midway leaves the previous Food file whole.
                SafeFile.Write(path, stream =>
                {
                    using var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
                    foreach ((float x, float y, int energy) in records.Items)
                    {
                        writer.Write(x);
                        writer.Write(y);
                        writer.Write(energy);
                    }
                });
            }
            finally
            {
                spareRecords.Give(records);
            }
        });
    }

    /// <summary>
    /// Places one particle per whole record of the folder's Food file. A file cut short keeps its whole records
    /// (the stray tail is logged); a missing file means a world without food. Records are checked first: positions
    /// outside the dish come inside, energies out of range are clamped (one line says how many), and a file with a
    /// non-finite number places nothing (the world's load refuses it with the reason).
    /// </summary>
    public void ReadFile(string folder)
    {
        string path = folder + SaveFolder.FoodFile;
        if (!File.Exists(path))
        {
            Log.Error("[IO] 食物文件不存在，世界中没有食物: " + path);
            return;
        }
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, SaveFolder.MaxFoodBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[IO] 食物文件无法读取，世界中没有食物: " + e.Message);
            return;
        }
        int records = bytes.Length / RecordSize;
        int tail = bytes.Length % RecordSize;
        if (tail != 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "[IO] 食物文件长度{0}不是{1}的倍数，已读取{2}条记录，忽略末尾{3}字节: {4}", bytes.Length, RecordSize, records, tail, path));
        }
        var read = new List<(Vector2 position, int energy)>(System.Math.Min(records, SaveValues.MaxFoodRecords));
        SaveValues checkedValues;
        try
        {
            checkedValues = SaveFolder.ReadFood(bytes, (int)Size, read);
        }
        catch (InvalidDataException e)
        {
            Log.Error("[IO] 食物文件无效，世界中没有食物: " + e.Message);
            return;
        }
        checkedValues.Report();
        foreach (var (position, energy) in read)
        {
            ThePool.Get<FoodGameObject>().SetEnergy(energy, position);
        }
    }

    /// <summary>Keeps a point inside the world's octagon: into the square first, then out of the cut corners.</summary>
    public Vector2 ClampPoint(Vector2 point) => ProcessCorners(ClampToRect(point));

    public Vector2 ClampToRect(Vector2 point)
        => new(Mathf.Clamp(point.x, 0f, Size), Mathf.Clamp(point.y, 0f, Size));

    /// <summary>A point in one of the square's cut-off corners goes onto that corner's cut line.</summary>
    public Vector2 ProcessCorners(Vector2 point)
    {
        float s = Size;
        float x = point.x, y = point.y;
        if (x + y < 1f)
        {
            return ProjectToLine(point, new Vector2(0f, 1f), new Vector2(1f, 0f));
        }
        if (x - y > s - 1f)
        {
            return ProjectToLine(point, new Vector2(s - 1f, 0f), new Vector2(s, 1f));
        }
        if (y - x > s - 1f)
        {
            return ProjectToLine(point, new Vector2(0f, s - 1f), new Vector2(1f, s));
        }
        if (x + y > 2f * s - 1f)
        {
            return ProjectToLine(point, new Vector2(s - 1f, s), new Vector2(s, s - 1f));
        }
        return point;
    }

    /// <summary>Orthogonal projection onto the infinite line through the two points.</summary>
    public Vector2 ProjectToLine(Vector2 point, Vector2 lineStart, Vector2 lineEnd)
    {
        Vector2 ab = lineEnd - lineStart;
        float t = Vector2.Dot(point - lineStart, ab) / ab.sqrMagnitude;
        return lineStart + ab * t;
    }

    protected override void OnDestroy()
    {
        if (bus == null)
        {
            return;
        }
        bus.RemoveEvent(MsgEvent.RemoveFood, onRemove!);
        bus.RemoveEvent(MsgEvent.AddFood, onAdd!);
        bus.RemoveEvent(MsgEvent.SaveFile, onSave!);
        bus.RemoveEvent(MsgEvent.SecondTime, onSecond!);
    }
}
