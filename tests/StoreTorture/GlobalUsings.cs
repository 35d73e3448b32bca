global using CityMissions.Engine.Storage;
