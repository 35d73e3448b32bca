global using CityMissions.TestSupport;
