using Tarnel.Tests.Data;

namespace Tarnel.Tests.Network.Http;

/// <summary>A fact that needs python3 (its TLS test server); skipped with a message where python3 is missing.</summary>
public sealed class PythonFactAttribute : FactAttribute
{
    public PythonFactAttribute()
    {
        if (!ExternalTool.Exists("python3"))
            Skip = "python3 is not on PATH; the TLS tests need it to run their HTTPS server.";
    }
}
