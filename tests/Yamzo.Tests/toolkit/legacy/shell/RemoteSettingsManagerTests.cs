/*
 * Checks which row of a "version number" table is picked for a running version, including tables
 * with malformed rows.
 */
using System;
using Xunit;

namespace Tiko.Legacy.ToolKit.Shell.Tests;

public sealed class RemoteSettingsManagerTests
{
    /// <summary>
    /// In the fourth row 3.0.0 ends the search before 1.5.0 is reached, leaving 1.0.0. In the last,
    /// "1.2" parses without a build part and so ranks below 1.2.0.
    /// </summary>
    [Theory]
    [InlineData("1.0.0 5;1.2.0 6;2.0.0 9", "1.5.3", "1.2.0", 6)]
    [InlineData("1.0.0 5;1.2.0 6;2.0.0 9", "2.0.0", "2.0.0", 9)]
    [InlineData("1.0.0 5;1.2.0 6;2.0.0 9", "0.9", null, -1)]
    [InlineData("1.0.0 1;3.0.0 2;1.5.0 3", "2.0.0", "1.0.0", 1)]
    [InlineData(" ; 1.1.0   4 ;abc 3;1.1.5 x;1.1.6;1.2 7; ", "1.3.0", "1.1.0", 4)]
    [InlineData("1.2.0 6", "1.2", null, -1)]
    public void Selects_the_last_entry_not_above_the_running_version_before_the_first_above_it(string table, string running, string? expected, int config)
    {
        var choice = RemoteSettingsManager.SelectFor(RemoteSettingsManager.ParseTable(table), Version.Parse(running));
        Assert.Equal(expected, choice?.appVersion.ToString(3));
        Assert.Equal(config, choice?.configVersion ?? -1);
    }
}
