// Temporary entry point; the command line comes next.
using DuskHouse.Engine;

using var host = new EngineHost();
host.StepFrames(1);
