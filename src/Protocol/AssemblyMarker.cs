/*
 * Declares one empty static class, with no members and no state.
 */
namespace Protocol;
internal static class AssemblyMarker { }
