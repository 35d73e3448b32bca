global using CityMissions.Game.Content.Scenes;
