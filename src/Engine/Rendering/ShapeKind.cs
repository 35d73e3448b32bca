namespace CityMissions.Engine;

public enum ShapeKind { Box, Cylinder, Sphere, Plane, Cone, Wedge }
