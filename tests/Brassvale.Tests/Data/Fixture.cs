/*
 * Reads a fixture's raw bytes from beside the built tests, undecoded.
 */
namespace Brassvale.Tests.Data;

internal static class Fixture
{
    public static byte[] Bytes(string name) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Data", name));
}
