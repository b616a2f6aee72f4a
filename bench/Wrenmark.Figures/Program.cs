using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wrenmark.Api;
using Wrenmark.Engine;
using Wrenmark.Engine.World;
using Wrenmark.Farm;

// The client's costs that need no window, each beside its floor in this process, alternating.
// Prints "row | ..." lines for bench/run's table and "alloc-floor N".
var rounds = int.Parse(Option("--rounds"), CultureInfo.InvariantCulture);
var inv = CultureInfo.InvariantCulture;

// Reply parse of one refresh (the server's own replies, as bench/run saved them): the game's reading rules against a plain document parse of the same bytes.
var me = File.ReadAllBytes(Option("--me"));
var cells = File.ReadAllBytes(Option("--cells"));
double ParseOurs()
{
    var w = Stopwatch.StartNew();
    for (var i = 0; i < 2000; i++)
    {
        JsonSerializer.Deserialize(me, ServerJson.Wire.SignInResponse);
        JsonSerializer.Deserialize(cells, ServerJson.Wire.ListCellInfo);
    }
    return w.Elapsed.TotalMilliseconds / 2000;
}
double ParseFloor()
{
    var w = Stopwatch.StartNew();
    for (var i = 0; i < 2000; i++)
    {
        using var a = JsonDocument.Parse(me);
        using var b = JsonDocument.Parse(cells);
    }
    return w.Elapsed.TotalMilliseconds / 2000;
}
ParseOurs(); ParseFloor();
var (po, pf) = Alternate(ParseOurs, ParseFloor);
Row("P2 reply parse of one refresh, api/me + cells (floor: JsonDocument of the same bytes)", $"{po:0.000} ms", $"{pf:0.000} ms", po / pf, "≤ 2×");

// The field built, set up, applied and drawn once: 10,000 cells against 1,000, and against a plain array
// of the same cells. Larger than the last-level cache of the machines this runs on.
var evict = new int[32 << 20];
List<CellInfo> OpenTenth(int count)
{
    // A tenth of the field open, as a farm grows: the locked rest look for open neighbours.
    var infos = new List<CellInfo>(count / 10 + 1);
    for (var i = 0; i < count; i += 10) infos.Add(new CellInfo { id = i + 1, pos_x = i % 100, pos_y = i / 100 });
    return infos;
}
double FieldBuild(int count)
{
    var infos = OpenTenth(count);
    // Both sizes start from memory, not cache: 1,000 cells just built still sit in the caches and
    // 10,000 do not, which would count the cache's size as the field's growth.
    EvictCaches();
    var w = Stopwatch.StartNew();
    var runtime = new Runtime().MakeCurrent();
    new GameObject("Camera").AddComponent<Camera>();
    var holder = new GameObject("Cells");
    for (var i = 0; i < count; i++)
    {
        var go = new GameObject("Cell", holder.Transform);
        go.AddComponent<SpriteRenderer>();
        var cell = go.AddComponent<Cell>();
        cell.Position = new GridPosition(i % 100, i / 100);
        cell.Lock = Child(go, "Lock");
        cell.Hay = Child(go, "Hay");
        cell.Chicken = Child(go, "Chicken");
        cell.Background = Child(go, "Background").GetComponent<SpriteRenderer>();
    }
    var fieldObject = new GameObject("Field");
    fieldObject.SetActive(false);
    var field = fieldObject.AddComponent<Field>();
    field.CellHolder = holder.Transform;
    fieldObject.SetActive(true);
    field.InitCells(infos);
    runtime.Step(0.016f);
    return w.Elapsed.TotalMilliseconds;
}
// What a plain program keeps for the same cells: one object each with the same parts and states, found
// by position, the same reply applied and the same neighbours marked.
double PlainBuild(int count)
{
    var infos = OpenTenth(count);
    EvictCaches();
    var w = Stopwatch.StartNew();
    var cells = new PlainCell[count];
    var byPosition = new Dictionary<GridPosition, PlainCell>(count);
    for (var i = 0; i < count; i++)
    {
        var cell = cells[i] = new PlainCell { Position = new GridPosition(i % 100, i / 100), Parts = new PlainPart[4] };
        for (var p = 0; p < cell.Parts.Length; p++) cell.Parts[p] = new PlainPart();
        byPosition.TryAdd(cell.Position, cell);
    }
    foreach (var cell in cells) cell.Locked = true;
    foreach (var info in infos)
        if (byPosition.TryGetValue(info.Position, out var open))
        {
            open.Locked = false;
            open.Id = info.id;
        }
    bool IsOpen(int x, int y) => byPosition.TryGetValue(new GridPosition(x, y), out var c) && !c.Locked;
    foreach (var cell in cells)
    {
        var p = cell.Position;
        cell.Next = cell.Locked && (IsOpen(p.x - 1, p.y) || IsOpen(p.x + 1, p.y) || IsOpen(p.x, p.y - 1) || IsOpen(p.x, p.y + 1));
        cell.Parts[0].Shown = cell.Locked;
    }
    GC.KeepAlive(cells);
    return w.Elapsed.TotalMilliseconds;
}
void EvictCaches()
{
    for (var i = 0; i < evict.Length; i += 16) evict[i]++;
}
static GameObject Child(GameObject parent, string name)
{
    var go = new GameObject(name, parent.Transform);
    go.AddComponent<SpriteRenderer>();
    return go;
}
// Warmed until the code is fully compiled: a first call would count the compiler.
for (var i = 0; i < 5; i++) { FieldBuild(10_000); FieldBuild(1000); PlainBuild(10_000); }
// A build takes milliseconds, so a few more rounds steady the median.
var (big, small) = Alternate(() => FieldBuild(10_000), () => FieldBuild(1000), Math.Max(rounds, 9));
Row("P3 field built, set up, applied and drawn once, 10,000 cells, a tenth open (floor: 1,000 cells × 10, linear)", $"{big:0.0} ms", $"{small * 10:0.0} ms ({small:0.0} ms × 10)", big / small / 10, "≤ 1.2 (12×)");
var (ours, plain) = Alternate(() => FieldBuild(10_000), () => PlainBuild(10_000), Math.Max(rounds, 9));
Row("P3 the same 10,000 cells (floor: a plain array of the same cells, their parts and states, the reply applied and the neighbours marked)", $"{ours:0.0} ms", $"{plain:0.0} ms", ours / plain, "—");

// Allocation floor: a frame of a runtime with nothing in it.
{
    var runtime = new Runtime().MakeCurrent();
    for (var i = 0; i < 100; i++) runtime.Step(0.016f);
    var before = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < 1000; i++) runtime.Step(0.016f);
    Console.WriteLine($"alloc-floor {(GC.GetAllocatedBytesForCurrentThread() - before) / 1000}");
}
return 0;

(double Ours, double Floor) Alternate(Func<double> ours, Func<double> floor, int? times = null)
{
    var o = new List<double>();
    var f = new List<double>();
    for (var i = 0; i < (times ?? rounds); i++)
    {
        o.Add(ours());
        f.Add(floor());
    }
    return (Median(o), Median(f));
}
string Option(string name) => args[Array.IndexOf(args, name) + 1];
static double Median(List<double> v)
{
    v.Sort();
    return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
}
void Row(string name, string ours, string floor, double ratio, string goal) =>
    Console.WriteLine(string.Create(inv, $"row | {name} | {ours} | {floor} | {ratio:0.00} | {goal} |"));

internal sealed class PlainCell
{
    public GridPosition Position;
    public bool Locked, Next;
    public int Id;
    public PlainPart[] Parts = [];
}

internal sealed class PlainPart
{
    public bool Shown = true;
}
