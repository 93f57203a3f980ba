/*
 * Checks which folder UserFolders.Home picks from a home value and an account value, and what its
 * exception says when neither is usable. The rows name kinds of folder, and Pick turns each name
 * into a real path or null when the test runs.
 */
using DuskHouse.Engine;

namespace DuskHouse.Engine.Tests.Core;

public class UserFoldersTests
{
    static readonly string Existing = Path.GetTempPath();
    /// <summary>
    /// The random part keeps this path from matching a folder that happens to exist.
    /// </summary>
    static readonly string Missing = Path.Combine(Path.GetTempPath(), "duskhouse-no-such-home-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("home", "account", "home")]
    [InlineData("missing", "account", "account")]
    [InlineData("relative", "account", "account")]
    [InlineData("unset", "account", "account")]
    public void The_home_folder_is_one_that_exists(string home, string account, string expected)
    {
        Assert.Equal(Pick(expected), UserFolders.Home(Pick(home), Pick(account)));
    }

    [Theory]
    [InlineData("missing", "missing", "which is not a folder")]
    [InlineData("unset", "unset", "HOME is not set")]
    [InlineData("relative", "relative", "which is not a folder")]
    public void Without_a_home_folder_the_failure_says_what_to_set_instead_of_using_the_working_directory(string home, string account, string problem)
    {
        var e = Assert.Throws<UserFolderException>(() => UserFolders.Home(Pick(home), Pick(account)));
        Assert.Contains(problem, e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    /// <summary>
    /// The relative value is returned as it stands, without a root, and "unset" falls through to
    /// null, as a missing environment variable would.
    /// </summary>
    static string? Pick(string which) => which switch
    {
        "home" or "account" => Existing,
        "missing" => Missing,
        "relative" => "somewhere",
        _ => null,
    };
}
