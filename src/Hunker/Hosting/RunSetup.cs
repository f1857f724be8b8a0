using Hunker.Cli;
using Hunker.Engine.Diagnostics;
using Hunker.Engine.Replay;
using Hunker.Engine.Storage;

namespace Hunker.Hosting;

/// <summary>What the preparation of a run is given: the command line, the data folder the run keeps its files in (a
/// replay's own copy), the content folder, the log, the file system of the data folder (null: the machine's), the
/// content's fingerprint for a recording's header and the replay's input, if any.</summary>
internal sealed record RunSetup(CommandLineOptions Options, string DataDir, string ContentRoot, DebugLog Log, IFileSystem? Files, string Fingerprint, InputPlayer? Player);
