using System.Numerics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Highway;

/// <summary>
/// Sends traffic onto the road in waves: a random number of cars, one after another at intervals
/// that shrink as the road gets faster, each on one of four lanes and never twice in a row on the
/// same one. Cars on an oncoming side are turned to face the other way.
/// </summary>
public sealed class CarSpawner : Component
{
    public bool leftSameDirection;
    public bool rightSameDirection = true;
    public float startSpawnWait = 2f;
    public int maxCarsPerWave = 5, minCarsPerWave = 2;
    public float maxCarSpawnWait = 0.9f, minCarSpawnWait = 0.4f;
    public float maxCarWaveWait = 3f, minCarWaveWait = 1.5f;
    public Vector3 carSpawnPos1, carSpawnPos2, carSpawnPos3, carSpawnPos4;
    public ObjectPool? objectPool;
    public int carsPerWave;
    public float carSpawnWait;
    public float carWaveWait;
    public Vector3 lastSpawnPos;

    ScrollTexture? _road;

    protected override void OnFirstFrame()
    {
        _road = HighwayRun.Of(Scene).Road;
        StartRoutine(Spawn());
    }

    float Speed => _road != null && _road.scrollSpeed > 0 ? _road.scrollSpeed : 1f;

    IEnumerator<Wait?> Spawn()
    {
        var wait = Wait.Settable();
        yield return wait.For(startSpawnWait);
        while (true)
        {
            for (int i = 0; i < carsPerWave; i++)
            {
                SpawnNewCar();
                carSpawnWait = Random.Range(minCarSpawnWait, maxCarSpawnWait) * (1f / Speed) * 10f;
                yield return wait.For(carSpawnWait);
            }
            carsPerWave = Random.Range(minCarsPerWave, maxCarsPerWave);
            carWaveWait = Random.Range(minCarWaveWait, maxCarWaveWait);
            yield return wait.For(carWaveWait);
        }
    }

    public void SpawnNewCar()
    {
        if (objectPool == null || objectPool.cars.Count == 0) return;
        // Four equal positions would never give a new one; then the car goes where the last went.
        var pos = RandomPosition();
        for (int tries = 0; tries < 64 && (pos - lastSpawnPos).Length() < 0.00001f; tries++) pos = RandomPosition();
        var car = objectPool.PoolObject(objectPool.cars, false);
        if (car == null) return;
        car.Transform.Position = pos;
        lastSpawnPos = pos;
        var move = car.GetComponent<MoveObject>();
        if (move != null) move.sameDirection = true;
        car.Transform.LocalRotation = Quaternion.Identity;
        if ((pos.Z < 0 && !leftSameDirection) || (pos.Z > 0 && !rightSameDirection))
        {
            if (move != null) move.sameDirection = false;
            car.Transform.Rotate(new Vector3(0, 180, 0));
        }
        ObjectPool.Settle(car);
    }

    public Vector3 RandomPosition() => Random.Range(0, 4) switch
    {
        0 => carSpawnPos1,
        1 => carSpawnPos2,
        2 => carSpawnPos3,
        _ => carSpawnPos4,
    };
}
