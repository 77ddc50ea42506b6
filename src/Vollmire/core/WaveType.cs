namespace Vollmire.Core;

/// <summary>The kind of a wave: a boss wave, the wave after it, an ordinary one, or a test wave.</summary>
public enum WaveType
{
    Boss = 0,
    AfterBoss = 1,
    Default = 2,
    Test = 3,
    TestBoss = 4,
}
