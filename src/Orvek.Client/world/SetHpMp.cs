using Orvek.Engine.Core;

/// <summary>Hands the health and mana values to the fill components of the two orbs.</summary>
public class SetHpMp : Component
{
    public Transform? Hp;

    public Transform? Mp;

    public OrbFill? OrbFill_Hp;

    public OrbFill? OrbFill_Mp;

    public void UpdateHpMp(float hp, float mp)
    {
        OrbFill_Hp!.Fill = hp;
        OrbFill_Mp!.Fill = mp;
    }

    public void UpdataHp(float hp) => OrbFill_Hp!.Fill = hp;

    public void UpdateMp(float mp) => OrbFill_Mp!.Fill = mp;

    protected override void OnCreate()
    {
        OrbFill_Hp = Hp!.GetComponent<OrbFill>();
        OrbFill_Mp = Mp!.GetComponent<OrbFill>();
    }
}
