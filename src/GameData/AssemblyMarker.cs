/*
 * Holds one empty static class, visible only within its assembly.
 */
namespace GameData;
internal static class AssemblyMarker { }
