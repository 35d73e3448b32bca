/*
 * Holds a made component and its JSON until binding.
 */
using System.Text.Json;
using CityMissions.Engine.Objects;

namespace CityMissions.Engine.Scenes;

internal sealed record PendingComponent(SceneObject Object, Component Component, JsonElement Json);
