using Briarhall.Game.Core;
using Briarhall.Platform.Engine;

namespace Briarhall.Game;

/// <summary>Costume driver of model slot A.</summary>
public sealed class A_CostumeLastUpdate : Component
{
    public static A_CostumeLastUpdate? ins;

    public bool change;
    public bool acc_h;
    public bool acc_f;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    public void ChangeCostume(string param) => ServerCall.Log("costume A: " + param);
}

/// <summary>Costume driver of model slot B.</summary>
public sealed class B_CostumeLastUpdate : Component
{
    public static B_CostumeLastUpdate? ins;

    public bool change;
    public bool acc_h;
    public bool acc_f;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    public void ChangeCostume(string param) => ServerCall.Log("costume B: " + param);
}

/// <summary>Costume driver of model slot C.</summary>
public sealed class C_CostumeLastUpdate : Component
{
    public static C_CostumeLastUpdate? ins;

    public bool change;
    public bool acc_h;
    public bool acc_f;

    protected override void Awake() => ins = this;

    protected override void OnDestroy()
    {
        if (ins == this)
        {
            ins = null;
        }
    }

    public void ChangeCostume(string param) => ServerCall.Log("costume C: " + param);
}
