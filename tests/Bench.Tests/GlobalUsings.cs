global using CityMissions.Kits.Paths;
