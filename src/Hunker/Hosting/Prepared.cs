using Hunker.Engine.Runtime;
using Hunker.Game.Scenes;

namespace Hunker.Hosting;

/// <summary>What a run is made of before its first frame: the runtime with its build list and services, the content, and the recorder of the report.</summary>
internal sealed record Prepared(GameRuntime Runtime, GameContent Content, RunRecorder Recorder);
