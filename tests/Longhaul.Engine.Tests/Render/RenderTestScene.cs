/*
 * Registers an empty scene, loads it and runs one frame of no length before handing over the
 * runtime, which the caller must dispose.
 */
using Longhaul.Engine;

namespace Longhaul.Engine.Tests.Render;

/// <summary>A quiet runtime with one loaded, live scene.</summary>
internal static class RenderTestScene
{
    public static Runtime Make()
    {
        var runtime = new Runtime(new RuntimeOptions { InMemoryPreferences = true, LogToConsole = false, Seed = 7 });
        runtime.Scenes.Register("Test", _ => { });
        runtime.Scenes.Load("Test");
        runtime.RunFrame(0);
        return runtime;
    }
}
