/*
 * Checks that the tested assembly loads, by comparing OberinInfo.Name with "Oberin".
 */
namespace Oberin.Tests;

public class FrameworkAssemblyTests
{
    [Fact]
    public void Framework_Assembly_Loads() => Assert.Equal("Oberin", OberinInfo.Name);
}
