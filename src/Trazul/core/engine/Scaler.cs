using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Eases its local scale towards each entry of <see cref="_scales"/> in turn, <see cref="_time"/> seconds per entry.</summary>
public class Scaler : Behaviour
{
    [SerializeField] public Vector3[] _scales = [Vector3.One];
    [SerializeField] public float _time = 0.5f;
    [SerializeField] public float _power = 4f;
    int _index;
    float _timeElapsed;

    protected override void Update()
    {
        if (_scales == null || _scales.Length == 0) return;
        if (_index >= _scales.Length) _index = 0;
        float dt = Time.deltaTime;
        float k = Math.Clamp(dt * _power, 0f, 1f);
        var scale = transform.localScale;
        transform.localScale = scale + (_scales[_index] - scale) * k;
        _timeElapsed += dt;
        if (_timeElapsed > _time)
        {
            _timeElapsed -= _time;
            _index = (_index + 1) % _scales.Length;
        }
    }
}
