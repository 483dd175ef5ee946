using System.Runtime.CompilerServices;

namespace Engine.Tests;

// The animation tests drive the machinery with the racers' own graph and clips, and the content they load
// names them; the game registers them, so this suite registers them once before any test runs.
static class RacerAnimations
{
#pragma warning disable CA2255 // a test assembly's one-time fixture
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        RuntimeHelpers.RunModuleConstructor(typeof(CharAnimator).Assembly.ManifestModule.ModuleHandle);
}
