using Farmline.Engine.Json;
using Game.Controllers.Tutorial;
using Game.Core;
using L = Farmline.Engine.Localization.Localization;

namespace Game.Models;

/// <summary>The player's settings. The private fields are what is saved; the setters apply a value at once.</summary>
public class SettingsModel
{
    [SaveField] private bool _isHelperOn;
    [SaveField] private string? _language;
    [SaveField] private float _musicVolume;
    [SaveField] private float _sfxVolume = 0.5f;
    [SaveField] private int _versionTermsOfUse;
    [SaveField] private int _rateUsStar;

    /// <summary>Hint arrows shown; also switches them on or off everywhere.</summary>
    public bool IsHelperOn
    {
        get => _isHelperOn;
        set
        {
            _isHelperOn = value;
            HelperController.Enabled = value;
        }
    }

    /// <summary>The chosen language; an unknown one, or the one already stored, is ignored.</summary>
    public string? Language
    {
        get => _language;
        set
        {
            if (value == _language || !L.HasLanguage(value)) return;
            _language = value;
            L.CurrentLanguage = value!;
        }
    }

    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = value;
            AudioController.Instance.SetVolumeMusic(value);
        }
    }

    public float SfxVolume
    {
        get => _sfxVolume;
        set
        {
            _sfxVolume = value;
            AudioController.Instance.SetVolumeSFX(value);
        }
    }

    /// <summary>Version of the terms of use the player accepted.</summary>
    public int VersionTermsOfUse
    {
        get => _versionTermsOfUse;
        set => _versionTermsOfUse = value;
    }

    /// <summary>Stars given in the rate-us dialog; 0 = none yet.</summary>
    public int RateUsStar
    {
        get => _rateUsStar;
        set => _rateUsStar = value;
    }

    /// <summary>Makes settings read from a saved game take effect.</summary>
    public void Initialize()
    {
        HelperController.Enabled = _isHelperOn;
        if (L.HasLanguage(_language)) L.CurrentLanguage = _language!;
        AudioController.Instance.SetVolumeMusic(_musicVolume);
        AudioController.Instance.SetVolumeSFX(_sfxVolume);
    }
}
