/*
 * Lists the primitives a ShapeRenderer can take; Box, being first, is the enum's zero value.
 */
namespace CityMissions.Engine.Rendering;
public enum ShapeKind { Box, Cylinder, Sphere, Plane, Cone, Wedge }
