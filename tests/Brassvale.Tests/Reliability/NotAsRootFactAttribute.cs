namespace Brassvale.Tests.Reliability;

/// <summary>A test about file permissions: skipped for a privileged process, which reads and writes whatever the modes say.</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (Environment.IsPrivilegedProcess)
            Skip = "runs as root, where file modes do not block access";
    }
}
