/*
 * Checks that EngineLog still hands messages to its Written subscribers when its file takes no
 * more data. The log's file name is a symbolic link to /dev/full, a Linux device on which writes
 * fail as on a full disk.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Logging;

public class EngineLogTests
{
    [Fact]
    public void A_log_file_that_can_no_longer_be_written_stops_without_stopping_the_game()
    {
        // Where the device does not exist the test returns early and counts as passed.
        if (!File.Exists("/dev/full"))
            return; // the full device is how a full disk is shown here
        var dir = Path.Combine(Path.GetTempPath(), "duskhouse-log", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.CreateSymbolicLink(Path.Combine(dir, "duskhouse.log"), "/dev/full");
        var seen = new List<string>();
        void Collect(LogLevel level, string text) => seen.Add(text);
        EngineLog.Written += Collect;
        try
        {
            EngineLog.OpenFile(dir);
            EngineLog.Error("the disk is full");
            EngineLog.Warning("and the game goes on");
        }
        finally
        {
            // The event and the open file are static state, so both are released even when a call
            // above throws; otherwise later tests would go on feeding this list.
            EngineLog.Written -= Collect;
            EngineLog.Close();
        }
        Assert.Contains("the disk is full", seen);
        Assert.Contains("and the game goes on", seen);
    }
}
