/*
 * Drives the static SettingsStore through a refused write on a real folder, then closes and
 * reopens it so that the second read cannot come from the session that did the refusing. The
 * console switch belongs to the whole process, so it is restored in the finally block.
 */
using Timberline.Engine.Diagnostics;
using Timberline.Engine.Storage;
using Timberline.Engine.Tests.Diagnostics;
using Xunit;

namespace Timberline.Engine.Tests.Storage;

/// <summary>The settings file has no "not a number": such a value is refused, and the key keeps what it held.</summary>
[Collection(ProcessWideState.Name)]
public sealed class NotANumberSettingTests
{
    [Fact]
    public void A_value_that_is_not_a_number_is_refused_with_a_warning_and_the_stored_value_stays()
    {
        using var folder = new TempFolder();
        Log.ConsoleEnabled = false;
        using var capture = Log.Capture();
        try
        {
            SettingsStore.Open(folder.Path);
            SettingsStore.SetFloat("MaintainLevel", 0.5f);
            SettingsStore.SetFloat("MaintainLevel", float.NaN);
            Assert.Equal(0.5f, SettingsStore.GetFloat("MaintainLevel"));
            SettingsStore.Close();
            // The refusal must hold for the file too, so 0.5 is read again after a reopen.
            SettingsStore.Open(folder.Path);
            Assert.Equal(0.5f, SettingsStore.GetFloat("MaintainLevel"));
        }
        finally
        {
            SettingsStore.Close();
            Log.ConsoleEnabled = true;
        }
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warn && l.Message == "Setting MaintainLevel not stored: the value is not a number.");
    }
}
