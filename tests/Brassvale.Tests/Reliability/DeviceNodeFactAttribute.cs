namespace Brassvale.Tests.Reliability;

/// <summary>A test that needs a device node on disk: skipped where this process may not make one.</summary>
public sealed class DeviceNodeFactAttribute : FactAttribute
{
    public DeviceNodeFactAttribute()
    {
        if (!PipesAndDevices.CanMakeDevices)
            Skip = "this process may not make device nodes (mknod needs root)";
    }
}
