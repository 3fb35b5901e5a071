namespace Timberhaul.Runtime.Audio;

/// <summary>Names one looping voice of a backend (music, motor hum). The default handle names none.</summary>
public readonly record struct AudioLoopHandle(int Id)
{
    public static AudioLoopHandle None => default;

    public bool IsValid => Id > 0;
}
