// Writes the game's scene files from their definitions in src/Game/content/scenes.
// Run from anywhere inside the repository:  dotnet run --project tools/SceneWriter
var root = Directory.GetCurrentDirectory();
while (!File.Exists(Path.Combine(root, "CityMissions.sln")))
    root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("run inside the City Missions repository");
var folder = Path.Combine(root, "src", "Game", "content", "scenes");
foreach (var (file, text) in GameScenes.Files())
{
    var path = Path.Combine(folder, file);
    bool same = File.Exists(path) && File.ReadAllText(path) == text;
    if (!same) File.WriteAllText(path, text);
    Console.WriteLine($"{(same ? "unchanged" : "wrote")} {Path.GetRelativePath(root, path)} ({text.Length} bytes)");
}
