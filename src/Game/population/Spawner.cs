using System.Collections;
using Engine;

namespace Game.population;

/// <summary>Places a fixed number of random templates at random points, one after another at random pauses.</summary>
public sealed class Spawner : Behaviour
{
    public Transform[]? spawnPoints;
    public Template[]? enemyPrefabs;
    public int amountEnemies = 20;
    public int yieldTimeMin = 2;
    public int yieldTimeMax = 5;

    /// <summary>How many it has placed so far.</summary>
    public int Placed { get; private set; }

    protected override void Start() => StartCoroutine(Spawn());

    private IEnumerator Spawn()
    {
        for (int i = 0; i < amountEnemies; i++)
        {
            yield return Wait.Seconds(Random.Range(yieldTimeMin, yieldTimeMax));
            if (enemyPrefabs == null || enemyPrefabs.Length == 0 || spawnPoints == null || spawnPoints.Length == 0)
            {
                yield break; // a scene set-up fault; the scene check names it
            }
            var template = enemyPrefabs[Random.Range(0, enemyPrefabs.Length)];
            var point = spawnPoints[Random.Range(0, spawnPoints.Length)];
            Instantiate(template, point.Position, point.Rotation);
            Placed++;
        }
    }
}
