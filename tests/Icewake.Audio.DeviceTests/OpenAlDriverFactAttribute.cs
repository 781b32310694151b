namespace Icewake.Audio.DeviceTests;

/// <summary>
/// Runs only when ALSOFT_DRIVERS names the OpenAL Soft backend the test expects. The variable must be set
/// before the process starts (OpenAL reads it natively), so each mode needs its own test run.
/// </summary>
public sealed class OpenAlDriverFactAttribute : FactAttribute
{
    public OpenAlDriverFactAttribute(string driver)
    {
        string? set = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS");
        if (set != driver) Skip = $"needs ALSOFT_DRIVERS={driver} (it is '{set}')";
    }
}
