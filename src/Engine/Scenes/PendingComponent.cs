using System.Text.Json;

namespace CityMissions.Engine;

internal sealed record PendingComponent(SceneObject Object, Component Component, JsonElement Json);
