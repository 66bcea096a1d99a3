namespace Pulp.Engine;

/// <summary>The system language as the run sees it: registered by tests to play a device in another language.</summary>
public sealed class DeviceLanguage(SystemLanguage language)
{
    public SystemLanguage Language { get; } = language;

    /// <summary>The registered language, else the one this process's environment gives.</summary>
    public static SystemLanguage Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<DeviceLanguage>()?.Language ?? SystemLanguages.Current();
    }
}
