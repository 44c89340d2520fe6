#version 330

// A cleared block whitens as its fade value rises, and thins a little just before it bursts.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Progress;

out vec4 finalColor;

void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float p = clamp(_Progress, 0.0, 1.0);
    vec3 rgb = mix(texel.rgb, vec3(1.0), smoothstep(0.0, 0.6, p));
    finalColor = vec4(rgb, texel.a * (1.0 - 0.3 * p));
}
