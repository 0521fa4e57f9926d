// The floor for the renderer's frame time: a plain raylib loop that draws the scene's meshes (the same
// library meshes, as many of each) one DrawMesh at a time with raylib's default material, and nothing else.
using System.Numerics;
using Raylib_cs;
using Surf.Desktop;
using Surf.Engine;
using Surf.Game;
using Color = Raylib_cs.Color;
using Camera = Surf.Engine.Camera;

int frames = 1800;
string? screenshot = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0) { frames = n; i++; }
    else if (args[i] == "--screenshot" && i + 1 < args.Length) screenshot = args[++i];
    else { Console.Error.WriteLine($"Surf.Bare: unknown option '{args[i]}'\nUsage: Surf.Bare [--frames N] [--screenshot PATH]"); return 2; }
}

var stats = new FrameStats();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Endless Surf (bare)");
if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("Surf.Bare: could not open a window"); return 1; }

// Build the game's scene, let the bot ride a few seconds into a run, then keep what each renderer
// would draw at that moment.
using var host = GameHost.Create(new GameHostOptions { Seed = 7, Autoplay = true });
host.Run(6f);
var world = host.World;
var items = new List<(Mesh Mesh, Matrix4x4 Transform, Color Color)>();
var uploaded = new Dictionary<string, Mesh>();
// Raylib's camera is right-handed: mirror x of the scene and of the camera, which gives the same picture.
// Our front faces still reach the screen clockwise, so cull the counter-clockwise ones, as the game does.
var mirror = Matrix4x4.CreateScale(-1, 1, 1);
foreach (var r in world.Render.Meshes)
{
    if (!r.isActiveAndEnabled || r.gameObject.layer == 5) continue;
    var data = MeshLibrary.Get(r.mesh);
    if (data == null) continue;
    if (!uploaded.TryGetValue(r.mesh, out var mesh)) uploaded[r.mesh] = mesh = Upload(data);
    var c = r.material.color;
    items.Add((mesh, Matrix4x4.Transpose(r.transform.localToWorldMatrix * mirror),
        new Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255))));
}
world.MakeCurrent();
var cam = Camera.main!;
var pos = cam.transform.position;
var camera = new Camera3D
{
    Position = new Vector3(-pos.X, pos.Y, pos.Z),
    Target = new Vector3(-pos.X, pos.Y, pos.Z) + Vector3.Transform(Vector3.UnitZ, cam.transform.rotation) * new Vector3(-1, 1, 1),
    Up = Vector3.UnitY,
    FovY = cam.fieldOfView,
    Projection = CameraProjection.Perspective,
};
var material = Raylib.LoadMaterialDefault();
Rlgl.SetCullFace(0);

int drawn = 0;
while (!Raylib.WindowShouldClose() && drawn < frames)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(205, 238, 255, 255));
    Raylib.BeginMode3D(camera);
    foreach (var (mesh, transform, color) in items)
    {
        unsafe { material.Maps[(int)MaterialMapIndex.Albedo].Color = color; }
        Raylib.DrawMesh(mesh, material, transform);
    }
    Raylib.EndMode3D();
    if (screenshot != null && drawn == frames - 1)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
    stats.FrameDone();
    drawn++;
}
Raylib.CloseWindow();
Console.WriteLine(stats.Report(drawn));
return 0;

static unsafe Mesh Upload(MeshData data)
{
    int n = data.Vertices.Length;
    var mesh = new Mesh { VertexCount = n, TriangleCount = n / 3 };
    mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 12));
    mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 12));
    mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
    for (int i = 0; i < n; i++)
    {
        var v = data.Vertices[i];
        var nn = data.Normals[i];
        mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
        mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
        var c = data.Colors[i];
        mesh.Colors[i * 4] = (byte)(c.R * 255); mesh.Colors[i * 4 + 1] = (byte)(c.G * 255);
        mesh.Colors[i * 4 + 2] = (byte)(c.B * 255); mesh.Colors[i * 4 + 3] = (byte)(c.A * 255);
    }
    Raylib.UploadMesh(ref mesh, false);
    return mesh;
}
