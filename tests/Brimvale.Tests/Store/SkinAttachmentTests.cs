using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Tests.Store;

/// <summary>
/// Every attachment a unit skin names is a weapon or armour picture of the asset cache and sits on the slot
/// of its kind's rig that the skin dresses, so a misspelt name is caught here rather than by a plain figure.
/// </summary>
public sealed class SkinAttachmentTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    public static TheoryData<string> SkinPaths()
    {
        var data = new TheoryData<string>();
        foreach (var p in Resources.List("Skins")) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(SkinPaths))]
    public void Skin_attachments_are_registered_pictures_on_the_slot_they_dress(string path)
    {
        var skin = Resources.Load<Skin>(path)!;
        AssetCache.Setup();
        bool giant = skin.unit == BaseSkin.SkinableUnit.GIANT;
        var rig = SkeletonLibrary.Get(giant ? "Giant" : "Humanoid");
        var lists = new (string Slot, string[] Names)[]
        {
            (giant ? Giant.SlotGiantHelmet : Unit.SLOT_HELMET, skin.helmetAttachments),
            (Unit.SLOT_WEAPON, skin.weaponAttachments),
            (Unit.SLOT_ARROW, skin.arrowAttachments),
            (Unit.SLOT_QUIVER, skin.quiverAttachments),
            (Unit.SLOT_BAG, skin.bagAttachments),
        };
        var problems = new List<string>();
        int named = 0;
        foreach (var (slot, names) in lists)
        foreach (var n in names)
        {
            named++;
            int index = rig.FindSlotIndex(slot);
            if (index < 0 || rig.DefaultSkin.GetAttachment(index, n) is not { } onRig)
                problems.Add($"\"{n}\" is not an attachment of slot \"{slot}\"");
            else if (!ReferenceEquals(onRig, AssetCache.GetWeaponAndArmorSprite(n)))
                problems.Add($"\"{n}\" is not the asset cache's picture of that name");
        }
        Assert.True(named > 0, $"{path}: names no attachment, so the skin looks like the plain unit");
        Assert.True(problems.Count == 0, $"{path}: {string.Join("; ", problems)}");
        Assert.Null(AssetCache.GetWeaponAndArmorSprite("no_such_picture"));
    }
}
