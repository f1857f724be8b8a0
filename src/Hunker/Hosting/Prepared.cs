using Hunker.Engine.Replay;
using Hunker.Engine.Runtime;
using Hunker.Sdk.Analytics;
using Hunker.Game.Scenes.Content;

namespace Hunker.Hosting;

/// <summary>What a run is made of before its first frame: the runtime with its build list and services, the content,
/// the recorder of the report, the recorder of the input (with <c>--record</c>) and the analytics log it writes.</summary>
internal sealed record Prepared(GameRuntime Runtime, GameContent Content, RunRecorder Recorder, InputRecorder? InputRecorder, JsonlAnalyticsSdk? Analytics);
