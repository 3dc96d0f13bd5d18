namespace Farmline.Desktop.Tests; public class Placeholder { [Fact] public void Builds() => Assert.True(true); }
