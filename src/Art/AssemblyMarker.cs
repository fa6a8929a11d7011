/*
 * Declares an empty internal static class that holds no behaviour.
 */
namespace Art;
internal static class AssemblyMarker { }
