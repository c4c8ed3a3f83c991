using Briarhall.Game.Core;
using Briarhall.Platform.Engine;
using Briarhall.Platform.Models;
using Briarhall.Story;

namespace Briarhall.Game.Story;

/// <summary>
/// Holds one slot's costume, hair and face pieces on the model: every frame after the animation
/// step the driven piece is blended to 1 and the piece shown before it of that kind to 0.
/// </summary>
public abstract class CostumeLastUpdate : Component
{
    public CharacterModel? _model;
    public ModelParameter? costume;
    public ModelParameter? before_costume;
    public ModelParameter? acce;
    public ModelParameter? before_hair;
    public ModelParameter? before_face;
    public string ParameterID = "";
    public string acceId = "";
    public bool change;
    public bool acc_h;
    public bool acc_f;

    protected override void Start() => _model = GetComponent<ModelView>()?.Model;

    /// <summary>The story's costume: the parameter named by the "의상@" argument plus "_p".</summary>
    public void ChangeCostume(string str)
    {
        TakeOffWardrobeClothes();
        ParameterID = str + Cast.Suffix(PieceKind.Costume);
        change = true;
    }

    /// <summary>The story's base look ("의상@" with id 0, or a restored base costume).</summary>
    public void OriginCostume(string str)
    {
        TakeOffWardrobeClothes();
        StopDriving();
    }

    protected abstract void StopDriving();

    // Once the story names a costume it decides the clothes: the one the player chose in the wardrobe
    // would otherwise stay on under it (and hide the base uniform) for the rest of the scene.
    private void TakeOffWardrobeClothes() => GetComponent<InitCostume>()?.TakeOffClothes();

    public void ChangeCostume_mymaid(string str)
    {
        change = true;
        ParameterID = str;
    }

    public abstract void ChangeAccessroy_hair_mymaid(string str);

    public void ChangeAccessroy_face_mymaid(string str)
    {
        acceId = str;
        change = false;
        acc_h = false;
        acc_f = true;
    }

    public void ChangeOrigin_mymaid(string hair, string face)
    {
        before_hair = Find(hair);
        before_face = Find(face);
        change = acc_h = acc_f = false;
    }

    public bool FindId(string str) => Find(str) is not null;

    protected ModelParameter? Find(string id) => (_model ?? GetComponent<ModelView>()?.Model)?.FindParameter(id);

    /// <summary>The hair piece to drive this frame (slot A keeps its own field for it).</summary>
    protected abstract ModelParameter? FindHair();

    protected override void LateUpdate()
    {
        if (change)
        {
            costume = Find(ParameterID);
            if (costume is null)
            {
                ParameterID = ParameterID.ToUpperInvariant();
                costume = Find(ParameterID);
            }

            Swap(ref before_costume, costume);
        }
        else if (acc_h)
        {
            Swap(ref before_hair, FindHair());
        }
        else if (acc_f)
        {
            acce = Find(acceId);
            Swap(ref before_face, acce);
        }
        else
        {
            Hide(ref before_costume);
            Hide(ref before_hair);
            Hide(ref before_face);
        }
    }

    private static void Swap(ref ModelParameter? before, ModelParameter? now)
    {
        before?.BlendToValue(ParameterBlend.Override, 0);
        now?.BlendToValue(ParameterBlend.Override, 1);
        before = now;
    }

    private static void Hide(ref ModelParameter? before)
    {
        before?.BlendToValue(ParameterBlend.Override, 0);
        before = null;
    }
}

/// <summary>Costume driver of slot A; its hair accessory has fields of its own.</summary>
public sealed class A_CostumeLastUpdate : CostumeLastUpdate
{
    public static A_CostumeLastUpdate? ins { get => Registry.Get<A_CostumeLastUpdate>(); set => Registry.Set(value); }

    public ModelParameter? acc2;
    public string accId_h = "";

    protected override void Awake() => ins = this;

    protected override void StopDriving() => acc_f = change = acc_h = false;

    public override void ChangeAccessroy_hair_mymaid(string str)
    {
        accId_h = str;
        acc_f = false;
        change = false;
        acc_h = true;
    }

    protected override ModelParameter? FindHair() => acc2 = Find(accId_h);
}

/// <summary>Slots B and C: the hair accessory is named by the face field, and the reset clears the costume only.</summary>
public abstract class FaceFieldCostumeLastUpdate : CostumeLastUpdate
{
    protected override void StopDriving() => change = false;

    public override void ChangeAccessroy_hair_mymaid(string str)
    {
        acceId = str;
        acc_f = false;
        change = false;
        acc_h = true;
    }

    protected override ModelParameter? FindHair() => acce = Find(acceId);
}

/// <summary>Costume driver of slot B.</summary>
public sealed class B_CostumeLastUpdate : FaceFieldCostumeLastUpdate
{
    public static B_CostumeLastUpdate? ins { get => Registry.Get<B_CostumeLastUpdate>(); set => Registry.Set(value); }

    protected override void Awake() => ins = this;
}

/// <summary>Costume driver of slot C.</summary>
public sealed class C_CostumeLastUpdate : FaceFieldCostumeLastUpdate
{
    public static C_CostumeLastUpdate? ins { get => Registry.Get<C_CostumeLastUpdate>(); set => Registry.Set(value); }

    protected override void Awake() => ins = this;
}

/// <summary>Puts each character's stored pieces on its model when the model starts.</summary>
public sealed class InitCostume : Component
{
    public static InitCostume? ins { get => Registry.Get<InitCostume>(); set => Registry.Set(value); }

    public CharacterModel? _model;
    public string ch = "";
    public bool isInit_hair;
    public string param = "";

    // Set when the story took the stored costume off before this component started.
    private bool _clothesTakenOff;

    protected override void Awake() => ins = this;

    protected override void OnEnable() => FindModel();

    protected override void Start()
    {
        FindModel();
        foreach (var key in new[] { PrefKeys.Clothes(ch), PrefKeys.Hair(ch), PrefKeys.Face(ch) })
        {
            if (_clothesTakenOff && key == PrefKeys.Clothes(ch))
            {
                continue;
            }

            var id = Host.Prefs.GetString(key);
            if (id.Length > 0 && _model?.FindParameter(id) is { } p)
            {
                p.Value = 1;
            }
        }
    }

    protected override void LateUpdate()
    {
        if (isInit_hair && _model?.FindParameter(param) is { } p)
        {
            p.Value = 0;
        }
    }

    /// <summary>Takes the stored costume off the model; the stored accessories stay on.</summary>
    public void TakeOffClothes()
    {
        _clothesTakenOff = true;
        if (_model is null)
        {
            FindModel();
        }

        var id = Host.Prefs.GetString(PrefKeys.Clothes(ch));
        if (id.Length > 0 && _model?.FindParameter(id) is { } p)
        {
            p.Value = 0;
        }
    }

    public void Hair_Set_Init(string str)
    {
        isInit_hair = true;
        param = str;
    }

    private void FindModel()
    {
        _model = GetComponent<ModelView>()?.Model;
        if (_model is not null && Cast.NumberOfModel(_model.Name) is { } number)
        {
            ch = number;
        }
    }
}
