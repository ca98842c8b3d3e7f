using System.Numerics;
using Engine;

namespace TARQ.Runtime;

/// <summary>One projectile launch, built by guns, bot weapons and explosions.</summary>
public sealed class BulletData
{
    public string WeaponName = "";
    public float Damage;
    public Vector3 Position;
    /// <summary>Force applied to rigid bodies that are hit.</summary>
    public float ImpactForce;
    /// <summary>Spread offset (x, y) with z = 1; zero until spread is drawn.</summary>
    public Vector3 Inaccuracity = Vector3.Zero;
    public float Speed;
    public float Range;
    public float DropFactor;
    public int WeaponID;
    /// <summary>A copy replayed from another client: shown and heard only, it deals no damage.</summary>
    public bool isNetwork;
    public bool IsLocalPlayer;
    public int ActorViewID;
    public TARQPlayer? TARQActor;

    public BulletData() { }

    /// <summary>The explosion of something that was damaged (a destroyed vehicle): it starts where the damage came from.</summary>
    public BulletData(DamageData damage)
    {
        TARQActor = damage.TARQActor;
        Damage = damage.Damage;
        ActorViewID = damage.ActorViewID;
        WeaponID = damage.GunID;
        Position = damage.Direction;
    }

    /// <summary>Back to the values of a new record, so a kept record can be filled for another launch.</summary>
    public void Reset()
    {
        WeaponName = "";
        Damage = 0f;
        Position = Vector3.Zero;
        ImpactForce = 0f;
        Inaccuracity = Vector3.Zero;
        Speed = 0f;
        Range = 0f;
        DropFactor = 0f;
        WeaponID = 0;
        isNetwork = false;
        IsLocalPlayer = false;
        ActorViewID = 0;
        TARQActor = null;
    }

    public BulletData SetInaccuracity(float spreadBase, float maxSpread)
    {
        float x = GameRandom.Range(-maxSpread, maxSpread);
        float y = GameRandom.Range(-maxSpread, maxSpread);
        Inaccuracity = new Vector3(x * spreadBase, y * spreadBase, 1f);
        return this;
    }
}
