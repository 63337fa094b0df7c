using Tintaro.Engine.Backend;

namespace Tintaro.Engine.Tests;

public class ShaderSourceTests
{
    [Theory]
    // The author's #version stays first, keywords follow, #line points back at the author's next line.
    [InlineData("#version 330\nvoid main(){}", "A B", "#version 330\n#define A 1\n#define B 1\n#line 2\nvoid main(){}")]
    [InlineData("\n\n#version 330 core\r\nvoid main(){}", "", "#version 330 core\n#line 4\nvoid main(){}")]
    // No #version: ours goes first and the author's first line stays line 1.
    [InlineData("void main(){}", "WAVE", "#version 330\n#define WAVE 1\n#line 1\nvoid main(){}")]
    [InlineData("#version 330", "K", "#version 330\n#define K 1\n#line 2\n")]
    public void KeywordsGoAfterTheVersionLine(string source, string keywords, string expected)
    {
        var list = keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, RaylibShaderCache.Compose(source, list));
    }
}
