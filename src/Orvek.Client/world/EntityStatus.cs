namespace OrvekTS;

/// <summary>Status vocabulary shared with the scripts; the host itself never reads it.</summary>
public enum EntityStatus
{
    no = 0,
    hard = 1,
    lightblue = 2,
    poison = 3,
    invisible = 4,
    shield = 5,
    regular = 6,
    disabled = 7,
}
