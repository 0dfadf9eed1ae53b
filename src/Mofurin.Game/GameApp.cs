using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game.Core;
using Mofurin.Game.Scene;
using Mofurin.Game.Scenery;

namespace Mofurin.Game;

/// <summary>The whole game on a scene: built, started, stepped frame by frame and quit.</summary>
public sealed class GameApp
{
    public readonly Engine.Scene scene;
    public readonly BuiltStage stage;

    public GameApp(Services services)
    {
        scene = new Engine.Scene(services);
        NyDebug.Init();
        NyDebug.developerLog = services.log;
        stage = StageBuilder.Build(scene);
    }

    /// <summary>Creates every component (the catalogue is read here); a catalogue that cannot be read throws <see cref="CatalogueException"/>.</summary>
    public void Start() => scene.Begin();

    /// <summary>Runs one frame: 1/30 s of game time times the time scale.</summary>
    public void Frame() => scene.Step();

    /// <summary>Quits as the game quits: the whole state saved and flushed.</summary>
    public void Quit() => stage.core.OnApplicationQuit();
}
